/*
 * Turns an event's function name into a delegate that the animator can call on a behaviour. Get
 * looks in a cache shared by the whole process and on a miss has Bind search the class by
 * reflection; Bind closes NoArg or WithArg over the types it found, and these wrap the method.
 * Reflection is thus paid for once per type and name, not on each event.
 */
using System.Reflection;

namespace Engine;

/// <summary>Finds, once per behaviour type and name, the method an animation event calls, as a ready delegate.</summary>
internal static class AnimationEventBinder
{
    /// <summary>
    /// A null value records that the type has no fitting method, so a miss is not searched for
    /// again.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, Action<Behaviour, AnimationEvent>?>> Cache = new();
    private static readonly MethodInfo NoArgMaker = typeof(AnimationEventBinder).GetMethod(nameof(NoArg), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo WithArgMaker = typeof(AnimationEventBinder).GetMethod(nameof(WithArg), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Behaviour, AnimationEvent>? Get(Type type, string name)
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

    private static Action<Behaviour, AnimationEvent>? Bind(Type type, string name)
    {
        // DeclaredOnly makes the walk see private methods of base classes, which a lookup on the
        // derived type leaves out, and lets the most derived match win.
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                    return (Action<Behaviour, AnimationEvent>)NoArgMaker.MakeGenericMethod(t).Invoke(null, new object[] { m })!;
                if (ps.Length == 1)
                {
                    var p = ps[0].ParameterType;
                    if (p == typeof(AnimationEvent) || p == typeof(string) || p == typeof(float) || p == typeof(int))
                        return (Action<Behaviour, AnimationEvent>)WithArgMaker.MakeGenericMethod(t, p).Invoke(null, new object[] { m })!;
                }
            }
        }
        return null;
    }

    private static Action<Behaviour, AnimationEvent> NoArg<T>(MethodInfo m) where T : Behaviour
    {
        // An open instance delegate: its first argument is the object to call on, so one delegate
        // serves every instance.
        var call = m.CreateDelegate<Action<T>>();
        return (b, _) => call((T)b);
    }

    private static Action<Behaviour, AnimationEvent> WithArg<T, TArg>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        // The cast through object compiles for any TArg and succeeds because the type was just
        // tested; floats and ints pass unboxed.
        if (typeof(TArg) == typeof(AnimationEvent)) return (b, e) => ((Action<T, AnimationEvent>)(object)call)((T)b, e);
        if (typeof(TArg) == typeof(string)) return (b, e) => ((Action<T, string>)(object)call)((T)b, e.stringParameter);
        if (typeof(TArg) == typeof(float)) return (b, e) => ((Action<T, float>)(object)call)((T)b, e.floatParameter);
        return (b, e) => ((Action<T, int>)(object)call)((T)b, e.intParameter);
    }
}
