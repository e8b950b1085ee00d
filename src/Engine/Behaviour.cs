using System.Collections;

namespace Engine;

/// <summary>
/// A component with lifecycle steps. The host calls them in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an active object (for objects
/// built by a template or a scene builder, after the whole tree is built).</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled.</item>
/// <item><see cref="Start"/> once, at the start of the next frame's start phase, never inside the call
/// that created it, and only while active and enabled.</item>
/// <item><see cref="FixedUpdate"/> per fixed step, <see cref="Update"/> and <see cref="LateUpdate"/> once
/// per frame while active and enabled, in the order written down on <see cref="EngineHost.Tick"/>.</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled (also before destruction);
/// its routines stop then.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// An exception thrown by any of these steps, by a contact callback or by a routine is caught, reported
/// to <see cref="EngineHost.Faults"/> (logged once, then counted), and the host goes on with the next
/// component; the behaviour keeps its place in the lifecycle as if the step had returned.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int routineCount;

    /// <summary>Whether the behaviour runs. Changing it calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Host.RefreshEnabled(this);
        }
    }

    // A behaviour is always told when its object is shown or hidden.
    internal sealed override bool HearsActivity => true;

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>The owning host's frame and game time.</summary>
    protected GameTime Time => Host.Time;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called once when the application quits, before the host is disposed.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Trigger callback: another collider entered this object's trigger (or this entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Collision callback: a contact with another collider began in this physics step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Collision callback: a contact goes on, once per physics step while it lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }
    /// <summary>Collision callback: a contact ended (the colliders parted, one left play, or one became a trigger).</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // Every step is guarded: a throw is reported to the host's fault log and the caller goes on with
    // the next component, as if the step had returned.
    internal void CallAwake()
    {
        awoken = true;
        try { Awake(); } catch (Exception e) { Host.Faults.Report(this, nameof(Awake), e); }
    }

    internal void CallOnEnable()
    {
        enabledCalled = true;
        try { OnEnable(); } catch (Exception e) { Host.Faults.Report(this, nameof(OnEnable), e); }
    }

    internal void CallOnDisable()
    {
        enabledCalled = false;
        Host.Routines.StopAll(this);
        try { OnDisable(); } catch (Exception e) { Host.Faults.Report(this, nameof(OnDisable), e); }
    }

    internal void CallStart()
    {
        started = true;
        try { Start(); } catch (Exception e) { Host.Faults.Report(this, nameof(Start), e); }
    }

    internal void CallFixedUpdate()
    {
        try { FixedUpdate(); } catch (Exception e) { Host.Faults.Report(this, nameof(FixedUpdate), e); }
    }

    internal void CallUpdate()
    {
        try { Update(); } catch (Exception e) { Host.Faults.Report(this, nameof(Update), e); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); } catch (Exception e) { Host.Faults.Report(this, nameof(LateUpdate), e); }
    }

    internal void CallOnDestroy()
    {
        try { OnDestroy(); } catch (Exception e) { Host.Faults.Report(this, nameof(OnDestroy), e); }
    }

    internal void CallPause(bool p)
    {
        try { OnApplicationPause(p); } catch (Exception e) { Host.Faults.Report(this, nameof(OnApplicationPause), e); }
    }

    internal void CallQuit()
    {
        try { OnApplicationQuit(); } catch (Exception e) { Host.Faults.Report(this, nameof(OnApplicationQuit), e); }
    }

    /// <summary>
    /// Starts a routine owned by this behaviour. The routine runs at once up to its first wait and
    /// resumes in the routine phase of later frames. It stops when this behaviour is disabled,
    /// its object deactivated, or either destroyed. Returns null (and starts nothing) when the
    /// behaviour is not active and enabled.
    /// </summary>
    public Routine? StartRoutine(IEnumerator body)
    {
        if (!isActiveAndEnabled) return null;
        return Host.Routines.Start(this, body);
    }

    /// <summary>Stops one routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Host.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Destroys an object (or component) at the end of the frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f) => Host.Destroy(obj, delay);

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/> (the scene root when null).</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => Host.Instantiate(template, parent);
}
