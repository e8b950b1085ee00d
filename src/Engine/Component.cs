namespace Engine;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="GameObject"/>. Components are made only
/// through <see cref="GameObject.AddComponent{T}"/>, which wires <see cref="gameObject"/> before any
/// lifecycle step runs.
/// </summary>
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
}
