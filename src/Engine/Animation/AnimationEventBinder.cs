using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>Finds, once per behaviour type and name, the method an animation event calls, as a ready delegate.</summary>
internal static class AnimationEventBinder
{
    private static readonly Dictionary<Type, Dictionary<string, Action<Behaviour, AnimationEvent>?>> Cache = new();

    public static Action<Behaviour, AnimationEvent>? Get([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var byName)) Cache[type] = byName = new Dictionary<string, Action<Behaviour, AnimationEvent>?>();
            if (byName.TryGetValue(name, out var found)) return found;
            found = Bind(type, name);
            byName[name] = found;
            return found;
        }
    }

    private const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are behaviours too, and Component keeps the methods of every type derived from it.")]
    private static Action<Behaviour, AnimationEvent>? Bind([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // Called through an invoker made once (no delegate type is made at run time, which a native
                // build cannot do); a call without an argument, or with a text or the event, allocates nothing.
                var invoker = MethodInvoker.Create(m);
                if (ps.Length == 0) return (b, _) => invoker.Invoke(b);
                if (ps.Length != 1) continue;
                var p = ps[0].ParameterType;
                if (p == typeof(AnimationEvent)) return (b, e) => invoker.Invoke(b, e);
                if (p == typeof(string)) return (b, e) => invoker.Invoke(b, e.stringParameter);
                if (p == typeof(float)) return (b, e) => invoker.Invoke(b, e.floatParameter);
                if (p == typeof(int)) return (b, e) => invoker.Invoke(b, e.intParameter);
            }
        }
        return null;
    }
}
