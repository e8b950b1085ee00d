namespace Engine;

/// <summary>
/// A named node of the scene with a <see cref="Transform"/> and a list of components.
/// Objects are created through their host (<see cref="EngineHost.CreateObject"/>, templates, scene builders).
/// Deactivating an object disables every behaviour beneath it and stops their routines.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool destroyQueued;
    internal bool dontDestroyOnLoad;
    internal int registryIndex = -1;

    /// <summary>A free text used by triggers and lookups ("Untagged" by default).</summary>
    public string tag = "Untagged";
    /// <summary>The physics layer, 0 to 31.</summary>
    public int layer;

    public EngineHost Host { get; }
    public Transform transform { get; }

    internal GameObject(EngineHost host, string name, Transform? parent)
    {
        Host = host;
        this.name = name;
        transform = new Transform(parent);
        transform.Attach(this);
        _components.Add(transform);
        host.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;

    private bool _activeInHierarchy = true;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    private bool ComputeActiveInHierarchy()
    {
        for (var t = transform; t != null; t = t.parent)
            if (!t.gameObject._activeSelf) return false;
        return true;
    }

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> components => _components;

    /// <summary>Shows or hides the object. Behaviours beneath it get OnEnable or OnDisable at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool before = _activeInHierarchy;
        _activeSelf = value;
        bool after = ComputeActiveInHierarchy();
        if (before != after) PropagateActive(after);
    }

    internal void PropagateActive(bool nowActive)
    {
        // Walk the subtree; children that are inactive themselves do not change.
        _activeInHierarchy = nowActive;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is Behaviour b) Host.RefreshEnabled(b);
            else c.OnActiveChangedInternal(nowActive);
        }
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child._activeSelf) child.PropagateActive(nowActive);
        }
    }

    internal void OnReparented()
    {
        bool now = ComputeActiveInHierarchy();
        if (now != _activeInHierarchy) PropagateActive(now);
    }

    /// <summary>
    /// Adds a component of type <typeparamref name="T"/>. Its Awake and OnEnable run at once when the
    /// object is active, or when the current template or scene build finishes; its Start runs in a later frame.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        Host.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(list);
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);
}
