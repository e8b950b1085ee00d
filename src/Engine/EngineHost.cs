using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>
/// Owns one world: its objects, clock, routines, scenes and engine systems, and runs its frames.
/// A test makes a fresh host; disposing it destroys every object it owns.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    // Destroyed objects leave a hole (null) that one compacting pass closes at the end of the destroy pass,
    // so closing a scene of many objects stays linear in their number and keeps the creation order.
    private readonly List<GameObject?> _objects = new();
    private int _objectHoles;
    private int _firstHole = int.MaxValue;
    private readonly List<Behaviour> _fixedList = new();
    private readonly List<Behaviour> _updateList = new();
    private readonly List<Behaviour> _lateList = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _buildQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    private readonly List<(SystemPhase phase, int order, Action step)> _systems = new();
    private readonly List<(SystemPhase phase, int order, Action step)> _addedSystems = new();
    private bool _systemsRunning;
    private int _buildDepth;
    private double _fixedAccumulator;
    private bool _listsDirty;
    private bool _disposed;
    private bool _quitNotified;
    /// <summary>Moves on whenever the activity of an object with children changes; objects keep their activity in the hierarchy until it does.</summary>
    internal int activityClock;

    public GameTime Time { get; } = new();
    public IFrameClock Clock { get; }
    public IWallClock WallClock { get; }
    public Log Log { get; } = new();
    /// <summary>Exceptions thrown by game code the host called: logged once, then counted.</summary>
    public FaultLog Faults { get; }
    public Input Input { get; }
    public ScreenInfo Screen { get; } = new();
    public ApplicationInfo Application { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Most fixed steps run in one frame; time beyond that is dropped.</summary>
    public int maxFixedStepsPerFrame = 5;

    /// <summary>
    /// Makes a host. Without arguments it runs on a manual clock stepping 1/60 s per frame, a
    /// local calendar clock, scripted input and an in-memory preference store.
    /// </summary>
    public EngineHost(IFrameClock? clock = null, IWallClock? wallClock = null, PreferenceStore? prefs = null, IInputSource? input = null)
    {
        Faults = new FaultLog(this);
        Clock = clock ?? new ManualClock(1.0 / 60.0);
        WallClock = wallClock ?? new SystemWallClock();
        Input = new Input(input ?? new ManualInput());
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Prefs = prefs ?? PreferenceStore.InMemory(Log);
        AddEngineSystems();
    }

    /// <summary>
    /// The engine's systems, each in its phase at its <see cref="SystemOrder"/> number. They are all in the
    /// list from the start, so the list never changes during a frame; a module that was never used (its
    /// runner not made) costs one null check a frame.
    /// </summary>
    private void AddEngineSystems()
    {
        AddSystem(SystemPhase.PreUpdate, SystemOrder.UiInput, () => _ui?.Step());
        AddSystem(SystemPhase.FixedStep, SystemOrder.Physics, () => _physics?.FixedStep());
        AddSystem(SystemPhase.PostUpdate, SystemOrder.Tweens, () => _tweens?.Step());
        AddSystem(SystemPhase.PostUpdate, SystemOrder.Animation, () => _animation?.Step());
        AddSystem(SystemPhase.PostUpdate, SystemOrder.Agents, () => _agents?.Step());
        AddSystem(SystemPhase.PostUpdate, SystemOrder.Particles, () => _particles?.Step());
        AddSystem(SystemPhase.PostUpdate, SystemOrder.Audio, AdvanceAudio);
        AddSystem(SystemPhase.EndOfFrame, SystemOrder.UiLayout, () => _ui?.Refresh());
    }

    /// <summary>Number of live objects.</summary>
    public int ObjectCount => _objects.Count - _objectHoles;

    /// <summary>
    /// Registers a system step to run at <paramref name="phase"/> of every frame; lower <paramref name="order"/>
    /// runs first (see <see cref="SystemOrder"/>), and equal orders run in the order they were added. One added
    /// while systems are running joins after that pass, so no step runs twice in a frame.
    /// </summary>
    public void AddSystem(SystemPhase phase, int order, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_systemsRunning) { _addedSystems.Add((phase, order, step)); return; }
        InsertSystem((phase, order, step));
    }

    private void InsertSystem((SystemPhase phase, int order, Action step) system)
    {
        int i = _systems.Count;
        while (i > 0 && (_systems[i - 1].phase > system.phase || (_systems[i - 1].phase == system.phase && _systems[i - 1].order > system.order))) i--;
        _systems.Insert(i, system);
    }

    /// <summary>
    /// Runs one frame, in this order:
    /// <list type="number">
    /// <item>a <see cref="ManualClock"/> is stepped by its frame step; the clock is read once and
    /// <see cref="Time"/> filled; the pointer and keys are sampled;</item>
    /// <item>a scene load requested in an earlier frame is carried out;</item>
    /// <item>pending Starts run (behaviours enabled since the last frame);</item>
    /// <item><see cref="SystemPhase.PreUpdate"/> systems (UI pointer routing);</item>
    /// <item>fixed steps, as many as the accumulated game time asks: FixedUpdate, then
    /// <see cref="SystemPhase.FixedStep"/> systems (physics and contact callbacks), then fixed-step routines;</item>
    /// <item>Update;</item>
    /// <item>routines resume;</item>
    /// <item><see cref="SystemPhase.PostUpdate"/> systems: tweens, then animation, crowd agents, particles and audio;</item>
    /// <item>LateUpdate;</item>
    /// <item>end-of-frame routines;</item>
    /// <item>destroys due by now are carried out, and the update lists are compacted;</item>
    /// <item><see cref="SystemPhase.EndOfFrame"/> systems: the UI's last layout, which is what renderers draw;</item>
    /// <item>the fault log writes the counts of repeating faults that are due.</item>
    /// </list>
    /// Objects created or destroyed during a frame never change the lists being walked: new behaviours
    /// wait for the next start phase and destroyed ones are skipped until the end of the frame. An
    /// exception thrown by game code in any of these steps is reported to <see cref="Faults"/> and the
    /// frame goes on with the next component; only a fault of the host itself leaves this method.
    /// </summary>
    public void Tick()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineHost));
        if (Clock is ManualClock manual) manual.Step(); // the headless host sets its own pace
        Time.BeginFrame(Clock.Now);
        Input.BeginFrame(Screen);
        Scenes.ApplyPending();
        RunPendingStarts();
        RunSystems(SystemPhase.PreUpdate);

        _fixedAccumulator += Time.frameDeltaAsDouble;
        int steps = 0;
        double fixedStep = Time.fixedDeltaTime;
        while (fixedStep > 0 && _fixedAccumulator >= fixedStep - FixedTolerance)
        {
            _fixedAccumulator -= fixedStep;
            if (++steps > maxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.EnterFixedStep();
            for (int i = 0; i < _fixedList.Count; i++)
            {
                var b = _fixedList[i];
                if (b.isActiveAndEnabled) b.CallFixedUpdate();
            }
            RunSystems(SystemPhase.FixedStep);
            Routines.ResumeFixed();
            Time.LeaveFixedStep();
        }

        for (int i = 0; i < _updateList.Count; i++)
        {
            var b = _updateList[i];
            if (b.isActiveAndEnabled) b.CallUpdate();
        }
        Routines.ResumeFrame();
        RunSystems(SystemPhase.PostUpdate);
        for (int i = 0; i < _lateList.Count; i++)
        {
            var b = _lateList[i];
            if (b.isActiveAndEnabled) b.CallLateUpdate();
        }
        Routines.ResumeEndOfFrame();
        CarryOutDestroys();
        RunSystems(SystemPhase.EndOfFrame);
        Faults.EndFrame();
    }

    // A step that the frames' sum misses by a rounding error is still due.
    private const double FixedTolerance = 1e-9;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Tick();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Time.timeAsDouble + seconds;
        int guard = 0;
        while (Time.timeAsDouble < end - 1e-5 && guard++ < 10_000_000) Tick();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass. Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Time.timeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.timeAsDouble >= end) return false;
            Tick();
        }
        return true;
    }

    private void RunSystems(SystemPhase phase)
    {
        if (_addedSystems.Count > 0)
        {
            foreach (var s in _addedSystems) InsertSystem(s);
            _addedSystems.Clear();
        }
        _systemsRunning = true;
        try
        {
            for (int i = 0; i < _systems.Count; i++)
                if (_systems[i].phase == phase) _systems[i].step();
        }
        finally { _systemsRunning = false; }
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.startQueued = false;
            if (b.started || !b.isActiveAndEnabled) continue;
            b.CallStart();
            var kind = HookKind.Of(b.GetType());
            if (kind.fixedUpdate) _fixedList.Add(b);
            if (kind.update) _updateList.Add(b);
            if (kind.lateUpdate) _lateList.Add(b);
        }
        _pendingStart.Clear();
    }

    // ---- objects ----

    /// <summary>Makes an empty active object under <paramref name="parent"/> (the scene root when null).</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Builds a fresh copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        using (BeginBuild())
        {
            var root = new GameObject(this, template.name, parent);
            template.Build(root);
            return root;
        }
    }

    /// <summary>
    /// Opens a build: components added until the returned scope is disposed get their Awake and
    /// OnEnable only then, in the order they were added. Builds may nest.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>Ends a build opened by <see cref="BeginBuild"/>.</summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly EngineHost _host;
        internal BuildScope(EngineHost host) { _host = host; }
        public void Dispose() => _host.EndBuild();
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Awake may build more objects; those join the queue and are handled in this same pass.
        for (int i = 0; i < _buildQueue.Count; i++)
        {
            var b = _buildQueue[i];
            if (!b.IsDestroyed) RefreshEnabled(b);
        }
        _buildQueue.Clear();
    }

    /// <summary>Marks the root of <paramref name="go"/> to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform;
        while (root.parent != null) root = root.parent;
        root.gameObject.dontDestroyOnLoad = true;
    }

    /// <summary>Destroys an object or a component at the end of this frame, or once <paramref name="delay"/> game seconds have passed.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the GameObject, not its Transform");
        if (delay > 0) { _delayedDestroys.Add((obj, Time.timeAsDouble + delay)); return; }
        if (obj is GameObject go) { if (go.destroyQueued) return; go.destroyQueued = true; }
        _destroyQueue.Add(obj);
    }

    /// <summary>Finds every live component of type <typeparamref name="T"/> on objects active in the hierarchy, or on every object with <paramref name="includeInactive"/>. Makes a new list.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go == null || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list;
    }

    /// <summary>Finds the first live component of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in _objects)
        {
            if (go == null || !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Adds every live root object, in creation order, to <paramref name="results"/>; the list is not cleared first.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        foreach (var go in _objects) if (go != null && go.transform.parent == null) results.Add(go);
    }

    internal void Register(GameObject go)
    {
        go.registryIndex = _objects.Count;
        _objects.Add(go);
    }

    private void Unregister(GameObject go)
    {
        int i = go.registryIndex;
        if (i < 0) return;
        _objects[i] = null;
        _objectHoles++;
        // Objects made late (pooled shots, effects) die near the end, so the pass starts at the first hole.
        if (i < _firstHole) _firstHole = i;
        go.registryIndex = -1;
    }

    /// <summary>Closes the holes destroyed objects left in the registry, in one pass that keeps the creation order.</summary>
    // Its loop may walk tens of thousands of objects the first time it runs in the middle of play; compiled
    // fully optimised from the start, it is never recompiled there.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void CompactObjects()
    {
        if (_objectHoles == 0) return;
        int w = _firstHole;
        for (int r = _firstHole; r < _objects.Count; r++)
        {
            var go = _objects[r];
            if (go == null) continue;
            go.registryIndex = w;
            _objects[w++] = go;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _objectHoles = 0;
        _firstHole = int.MaxValue;
    }

    internal void OnComponentAdded(Component c)
    {
        c.OnAddedInternal();
        if (c is not Behaviour b) return;
        if (_buildDepth > 0) _buildQueue.Add(b);
        else RefreshEnabled(b);
    }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its enabled flag and its object's activity.</summary>
    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var go = b.gameObject;
        if (_buildDepth > 0 && !b.awoken) return; // handled when the build ends
        if (!b.awoken)
        {
            if (!go.activeInHierarchy) return;
            b.CallAwake();
            if (b.IsDestroyed) return;
        }
        bool should = b.enabled && go.activeInHierarchy && !b.IsDestroyed;
        if (should && !b.enabledCalled)
        {
            b.CallOnEnable();
            if (!b.started && !b.startQueued && b.enabledCalled)
            {
                b.startQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!should && b.enabledCalled)
        {
            b.CallOnDisable();
        }
    }

    private void CarryOutDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.timeAsDouble;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _delayedDestroys[i];
                if (due > now + RoutineRunner.DueTolerance) continue;
                _delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        // Destroy callbacks may queue more destroys; they are carried out in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsDestroyed) continue;
            if (obj is GameObject go) DestroyObjectNow(go);
            else if (obj is Component c) DestroyComponentNow(c);
        }
        _destroyQueue.Clear();
        if (_listsDirty) CompactLists();
    }

    private void CompactLists()
    {
        _fixedList.RemoveAll(static b => b.IsDestroyed);
        _updateList.RemoveAll(static b => b.IsDestroyed);
        _lateList.RemoveAll(static b => b.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
        CompactObjects();
        _listsDirty = false;
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.destroyQueued = true;
        // Children first, so that a parent's OnDestroy sees its children already gone.
        var t = go.transform;
        while (t.childCount > 0) DestroyObjectNow(t.GetChild(t.childCount - 1).gameObject);
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Behaviour b && b.enabledCalled) b.CallOnDisable();
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Behaviour b && b.awoken) b.CallOnDestroy();
            c.OnRemovedInternal();
            c.IsDestroyed = true;
            go.UpdateHearing(c);
        }
        go.KeepActivityForDestruction();
        if (t.parent != null) { t.parent.DetachChild(t); t.ClearParent(); }
        Unregister(go);
        go.IsDestroyed = true;
        _listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) b.CallOnDisable();
            if (b.awoken) b.CallOnDestroy();
        }
        c.OnRemovedInternal();
        c.IsDestroyed = true;
        c.gameObject.UpdateHearing(c);
        c.gameObject.RemoveComponentEntry(c);
        _listsDirty = true;
    }

    internal void UnloadSceneObjects()
    {
        var roots = new List<GameObject>();
        GetRootObjects(roots);
        foreach (var go in roots)
            if (!go.dontDestroyOnLoad) DestroyObjectNow(go);
        _delayedDestroys.RemoveAll(d => d.obj.IsDestroyed);
        CompactLists();
    }

    // ---- application events ----

    /// <summary>Tells every live behaviour that the application was paused (true) or resumed (false).</summary>
    public void NotifyPause(bool paused)
    {
        foreach (var b in AllAwokenBehaviours()) b.CallPause(paused);
    }

    /// <summary>Tells every live behaviour that the application quits. Call once, before <see cref="Dispose"/>.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        Application.quitRequested = true;
        foreach (var b in AllAwokenBehaviours()) b.CallQuit();
    }

    private List<Behaviour> AllAwokenBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var go in _objects)
            if (go != null)
                foreach (var c in go.components)
                if (c is Behaviour b && b.awoken && !b.IsDestroyed) list.Add(b);
        return list;
    }

    /// <summary>Destroys every object (survivors included) and stops all routines.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        var roots = new List<GameObject>();
        GetRootObjects(roots);
        foreach (var go in roots) DestroyObjectNow(go);
        CompactObjects();
        Routines.Clear();
        Faults.Flush();
        _disposed = true;
    }

    /// <summary>Which per-frame steps a behaviour type overrides, found once per type.</summary>
    private sealed class HookKind
    {
        private static readonly Dictionary<Type, HookKind> Cache = new();
        public bool fixedUpdate, update, lateUpdate;

        public static HookKind Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var k)) return k;
                k = new HookKind
                {
                    fixedUpdate = Overrides(t, "FixedUpdate"),
                    update = Overrides(t, "Update"),
                    lateUpdate = Overrides(t, "LateUpdate"),
                };
                Cache[t] = k;
                return k;
            }
        }

        private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
