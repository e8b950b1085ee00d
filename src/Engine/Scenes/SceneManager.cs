namespace Engine;

/// <summary>
/// Scenes registered by name with a builder. <see cref="LoadSceneAsync"/> asks for a switch; the host
/// carries it out at the start of a later frame: every root object not marked to survive is destroyed,
/// then the builder runs inside one build, so Awake and OnEnable of the new scene run after all of it exists.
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

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? sceneLoaded;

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

    /// <summary>Replaces the current scene at once. For start-up and tests; game code uses <see cref="LoadSceneAsync"/>.</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered");
        _pending = null;
        _host.UnloadSceneObjects();
        activeScene = name;
        loadCount++;
        using (_host.BeginBuild()) build(_host);
        sceneLoaded?.Invoke(name);
    }

    internal void ApplyPending()
    {
        if (_pending == null || _host.Time.frameCount <= _requestFrame) return;
        LoadSceneNow(_pending);
    }
}
