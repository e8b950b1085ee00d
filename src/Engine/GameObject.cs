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
    /// <summary>The figure component on this object, if any (see <see cref="MeshFigure"/>).</summary>
    internal MeshFigure? figure;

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
        _activeStamp = host.activityClock;
        transform = new Transform(parent);
        transform.Attach(this);
        _components.Add(transform);
        host.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;

    // The activity in the hierarchy is worked out when read and kept until the host's activity clock moves,
    // which it does when an object with children changes its activity or its parent. Showing or hiding an
    // object then visits only the parts beneath it where a component listens (see hearers), not every part.
    // A kept value implies that every ancestor's kept value is current too.
    private bool _activeInHierarchy = true;
    private int _activeStamp;

    /// <summary>
    /// The components in this object and beneath it that must hear of activity changes (behaviours,
    /// colliders, bodies, static renderers). A subtree without any is not walked when its activity changes.
    /// </summary>
    internal int hearers;
    // The parent whose chain counts this subtree's hearers.
    private GameObject? _hearersParent;
    // The activity this object's listening components were last brought in line with.
    private bool _heardActive = true;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool activeInHierarchy => _activeStamp == Host.activityClock ? _activeInHierarchy : RefreshActiveInHierarchy();

    private bool RefreshActiveInHierarchy()
    {
        // A destroyed object keeps what it was when it went.
        if (IsDestroyed) return _activeInHierarchy;
        var p = transform.parent;
        bool active = _activeSelf && (p == null || p.gameObject.activeInHierarchy);
        _activeInHierarchy = active;
        _activeStamp = Host.activityClock;
        return active;
    }

    private bool ParentActiveInHierarchy()
    {
        var p = transform.parent;
        return p == null || p.gameObject.activeInHierarchy;
    }

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> components => _components;

    /// <summary>Shows or hides the object. Behaviours beneath it get OnEnable or OnDisable at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool before = activeInHierarchy;
        _activeSelf = value;
        bool after = value && ParentActiveInHierarchy();
        if (after != before && transform.childCount > 0)
        {
            // What the parts beneath keep follows this object; read the chain again at the new clock.
            Host.activityClock++;
            after = value && ParentActiveInHierarchy();
        }
        _activeInHierarchy = after;
        _activeStamp = Host.activityClock;
        if (hearers > 0 && after != _heardActive) PropagateActive(after);
    }

    private void PropagateActive(bool nowActive) => PropagateActive(nowActive, Host.activityClock);

    // Walks the subtree where someone listens; children that are inactive themselves do not change. Once a
    // callback on the way has moved the clock, a visited object's kept value is left as it is: it is stale, or
    // was worked out after the move. Stamping it stale then would leave parts beneath it, read since, kept
    // under a parent that is not, and a later move of that parent would not reach them.
    private void PropagateActive(bool nowActive, int stamp)
    {
        _heardActive = nowActive;
        if (Host.activityClock == stamp)
        {
            _activeInHierarchy = nowActive;
            _activeStamp = stamp;
        }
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
            if (child._activeSelf && child.hearers > 0) child.PropagateActive(nowActive, stamp);
        }
    }

    internal void OnReparented()
    {
        var parent = transform.parent?.gameObject;
        if (parent != _hearersParent)
        {
            if (hearers > 0)
            {
                _hearersParent?.AddHearers(-hearers);
                parent?.AddHearers(hearers);
            }
            _hearersParent = parent;
        }
        // A kept value that no longer holds must not stay kept beneath; one that is not kept has none kept beneath.
        bool kept = _activeStamp == Host.activityClock;
        bool now = _activeSelf && ParentActiveInHierarchy();
        if (kept && now != _activeInHierarchy && transform.childCount > 0)
        {
            Host.activityClock++;
            now = _activeSelf && ParentActiveInHierarchy();
        }
        _activeInHierarchy = now;
        _activeStamp = Host.activityClock;
        if (hearers > 0 && now != _heardActive) PropagateActive(now);
    }

    /// <summary>Counts <paramref name="c"/> among the components of this subtree that hear of activity changes, or stops counting it.</summary>
    internal void UpdateHearing(Component c)
    {
        bool hears = !c.IsDestroyed && c.HearsActivity;
        if (hears == c.countedHearing) return;
        c.countedHearing = hears;
        AddHearers(hears ? 1 : -1);
    }

    private void AddHearers(int delta)
    {
        for (var go = this; go != null; go = go._hearersParent)
        {
            // An object that starts to be walked starts from what it is now.
            if (go.hearers == 0 && delta > 0) go._heardActive = go.activeInHierarchy;
            go.hearers += delta;
        }
    }

    /// <summary>Keeps the activity the object has as it is destroyed, before it leaves its parent.</summary>
    internal void KeepActivityForDestruction()
    {
        _ = activeInHierarchy;
        if (hearers > 0) _hearersParent?.AddHearers(-hearers);
        _hearersParent = null;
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
        UpdateHearing(c);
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
