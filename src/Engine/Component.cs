using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="GameObject"/>. Components are made only
/// through <see cref="GameObject.AddComponent{T}"/>, which wires <see cref="gameObject"/> before any
/// lifecycle step runs.
/// </summary>
// Every component type keeps its methods in a trimmed or native build: the host asks each type once
// which of its hooks it overrides, and animation events call a behaviour's methods by name.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    /// <summary>The transform of the owning object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The host that owns the object; the way to time, input, physics and the log.</summary>
    public EngineHost Host => gameObject.Host;

    internal void Attach(GameObject go) { _gameObject = go; name = go.name; }

    /// <summary>The object this component is attached to, or null before it is.</summary>
    internal GameObject? attachedObject => _gameObject;

    /// <summary>
    /// Whether this component must hear of its object's activity changes (see <see cref="OnActiveChangedInternal"/>):
    /// its object counts it, so that hiding a subtree walks only the parts where someone listens.
    /// </summary>
    internal virtual bool HearsActivity => ActivityHook.Overrides(GetType());

    /// <summary>True while the object counts this component among those that hear of activity changes.</summary>
    internal bool countedHearing;

    /// <summary>Finds a component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Shorthand for the owning object's tag.</summary>
    public string tag => gameObject.tag;

    /// <summary>Called by the host right after the component is added to its object.</summary>
    protected internal virtual void OnAddedInternal() { }
    /// <summary>Called by the host when the component is removed or its object destroyed.</summary>
    protected internal virtual void OnRemovedInternal() { }
    /// <summary>Called when the owning object becomes active or inactive in the hierarchy (non-behaviours only).</summary>
    protected internal virtual void OnActiveChangedInternal(bool active) { }

    /// <summary>Which component types override <see cref="OnActiveChangedInternal"/>, found once per type.</summary>
    private static class ActivityHook
    {
        private static readonly Dictionary<Type, bool> Cache = new();

        public static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out bool hears)) return hears;
                var m = t.GetMethod(nameof(OnActiveChangedInternal), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, new[] { typeof(bool) });
                hears = m != null && m.DeclaringType != typeof(Component);
                Cache[t] = hears;
                return hears;
            }
        }
    }
}
