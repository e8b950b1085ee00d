namespace Engine;

/// <summary>
/// Scenes registered by name with a builder. <see cref="LoadSceneAsync"/> asks for a switch; the host
/// carries it out at the start of a later frame: every root object not marked to survive is destroyed,
/// then the builder runs inside one build, so Awake and OnEnable of the new scene run after all of it exists.
/// <para>
/// A builder or a <see cref="sceneLoaded"/> listener that throws is reported to the host's
/// <see cref="EngineHost.Faults"/> with the scene's name, and the game goes on. A failed builder's objects
/// are destroyed before any of them wakes, so the world holds only what survived the load, and the scene
/// is not announced as loaded. A failed listener does not keep the others from hearing the load.
/// </para>
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<EngineHost>> _builders = new();
    private string? _pending;
    private int _requestFrame;

    internal SceneManager(EngineHost host) { _host = host; }

    /// <summary>The name of the scene that was loaded last; empty before the first load.</summary>
    public string activeScene { get; private set; } = "";

    /// <summary>Number of scene loads carried out.</summary>
    public int loadCount { get; private set; }

    /// <summary>Raised after a scene has been built, with its name; not raised when its builder failed.</summary>
    public event Action<string>? sceneLoaded;

    /// <summary>
    /// Raised when a load has destroyed the old scene's objects and is about to build the new scene (with
    /// the new scene's name): the moment a host can give back what the old scene held before the new one
    /// takes its own. Listeners must not touch the scenes.
    /// </summary>
    public event Action<string>? sceneUnloaded;

    public void Register(string name, Action<EngineHost> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>True while a requested load has not yet been carried out.</summary>
    public bool isLoading => _pending != null;

    /// <summary>Requests a switch to <paramref name="name"/>; it happens at the start of a later frame.</summary>
    public void LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _host.Log.Error($"Scene '{name}' is not registered");
            return;
        }
        _pending = name;
        _requestFrame = _host.Time.frameCount;
    }

    /// <summary>
    /// Replaces the current scene at once. For start-up and tests; game code uses <see cref="LoadSceneAsync"/>.
    /// False when the scene's build threw (the fault is reported and what it had made is gone).
    /// </summary>
    public bool LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered");
        _pending = null;
        _host.UnloadSceneObjects();
        Raise(sceneUnloaded, name, "sceneUnloaded");
        activeScene = name;
        loadCount++;
        if (!Build(name, build)) return false;
        Raise(sceneLoaded, name, "sceneLoaded");
        return true;
    }

    private bool Build(string name, Action<EngineHost> build)
    {
        var survivors = new List<GameObject>();
        _host.GetRootObjects(survivors);
        using (_host.BeginBuild())
        {
            try
            {
                build(_host);
                return true;
            }
            catch (Exception e)
            {
                // Destroyed inside the build, so nothing half made gets its Awake.
                _host.Faults.Report(null, $"building scene '{name}'", e);
                var roots = new List<GameObject>();
                _host.GetRootObjects(roots);
                int before = _host.ObjectCount;
                var kept = new HashSet<GameObject>(survivors);
                foreach (var go in roots)
                    if (!kept.Contains(go)) _host.DestroyObjectNow(go);
                _host.Log.Error($"Scene '{name}' failed to build: the {before - _host.ObjectCount} objects it had made were destroyed");
                return false;
            }
        }
    }

    private void Raise(Action<string>? listeners, string name, string what)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            var listener = (Action<string>)d;
            try { listener(name); }
            catch (Exception e) { _host.Faults.Report(listener.Target as EngineObject, $"{what} listener for scene '{name}'", e); }
        }
    }

    internal void ApplyPending()
    {
        if (_pending == null || _host.Time.frameCount <= _requestFrame) return;
        _ = LoadSceneNow(_pending);
    }
}
