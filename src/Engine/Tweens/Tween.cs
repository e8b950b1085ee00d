namespace Engine.Tweens;

/// <summary>
/// A value that moves from a start to an end over time, made by <see cref="TweenRunner"/> or the
/// transform shortcuts in <see cref="TransformTweens"/>.
/// <para>
/// Timing: a tween made outside the tween phase first moves in the next tween phase (after Update and
/// the routines of the frame); one made inside it (from a tween callback) first moves in the next frame.
/// It advances by game time unless <see cref="SetUpdate"/> asks for real time, summed in double
/// precision; a delay or loop that a frame ends within 0.1 ms of counts as over in that frame, so a 1 s
/// tween at 60 fps completes in its 60th frame and chained tweens do not fall behind. After its delay it
/// reads its start value (unless <see cref="From(float, bool)"/> gave one), calls OnStart, and then
/// moves once per frame, calling OnUpdate after each move.
/// </para>
/// <para>
/// Completion: on the last frame the value is set exactly to the end value of the last loop, then
/// OnUpdate, OnStepComplete and OnComplete run, in that order and in that same frame. An auto-killed
/// tween (the default) is then removed; one with <c>SetAutoKill(false)</c> stays, complete, until it is
/// restarted or killed. A killed tween can be brought back with <see cref="Restart"/> or a
/// <c>ChangeEndValue</c> that restarts, which is how a tween is reused without allocating.
/// </para>
/// <para>
/// A tween whose target (<see cref="SetTarget"/>, or the object of a transform shortcut) has been
/// destroyed is dropped quietly in the next tween phase: no callback runs. An exception thrown by a
/// callback or a setter is logged and kills the tween.
/// </para>
/// <para>
/// The option methods return the tween so they can be chained. Set options when the tween is made;
/// options that shape the start (delay, relative, from, speed-based) have no effect once it started.
/// Callbacks replace any callback set before in the same slot.
/// </para>
/// </summary>
public partial class Tween
{
    internal TweenRunner? runner;
    internal TweenSequence? owner;
    internal bool inList;

    private float _durationInput;
    private float _duration;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease;
    private float _overshoot = EaseFunctions.DefaultOvershoot;
    private AnimationCurve? _curve;
    private bool _relative;
    private bool _unscaled;
    private bool _autoKill = true;
    private bool _recyclable;
    private bool _speedBased;
    private object? _target;

    private bool _started;
    private bool _needsCapture;
    private bool _complete;
    private bool _killed;
    private bool _playing = true;
    // Played time is summed in double precision, as game time is, so sixty 1/60 s frames make a second.
    private double _delayElapsed;
    private double _loopTime;
    private int _completedLoops;
    // Bumped whenever the tween is restarted or killed, so a step notices that a callback did that.
    private int _version;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;

    internal Tween() { }

    // ---- state ----

    /// <summary>True until the tween is killed (auto-killed tweens die right after completing).</summary>
    public bool IsActive => !_killed;
    /// <summary>True while the tween is alive, not paused and not complete (also while waiting out its delay).</summary>
    public bool IsPlaying => !_killed && _playing && !_complete;
    /// <summary>True once the tween reached its end (and until it is restarted).</summary>
    public bool IsComplete => _complete;
    /// <summary>True once the delay has passed and the start value was taken.</summary>
    public bool HasStarted => _started;
    /// <summary>Seconds per loop. For a speed-based tween this is known only once it started.</summary>
    public float Duration => _duration;
    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay => _delay;
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;
    /// <summary>The loop type set by <see cref="SetLoops"/>.</summary>
    public LoopType LoopType => _loopType;
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _completedLoops;
    /// <summary>Seconds played in the current loop.</summary>
    public float Elapsed => (float)_loopTime;
    /// <summary>Raw progress through the current loop, 0 to 1 (1 when complete).</summary>
    public float Progress => _complete ? 1f : _duration <= 0f ? 0f : (float)Math.Clamp(_loopTime / _duration, 0, 1);
    /// <summary>The object this tween belongs to, used by <see cref="TweenRunner.Kill(object, bool)"/> and the destroyed-target check.</summary>
    public object? Target => _target;
    /// <summary>True when the tween advances by real (unscaled) time.</summary>
    public bool IsUnscaled => _unscaled;
    /// <summary>The ease over one loop.</summary>
    public Ease Ease => _ease;

    internal bool Killed => _killed;
    internal bool IsRecyclable => _recyclable;

    // ---- options ----

    /// <summary>Uses a named ease over each loop.</summary>
    public Tween SetEase(Ease ease) { _ease = ease; _curve = null; return this; }

    /// <summary>Uses a named ease; <paramref name="overshoot"/> sets how far the Back eases go past the ends.</summary>
    public Tween SetEase(Ease ease, float overshoot) { _ease = ease; _overshoot = overshoot; _curve = null; return this; }

    /// <summary>Uses an authored curve as the ease: its time span is stretched over one loop and its value is the progress.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (once, not before every loop).</summary>
    public Tween SetDelay(float seconds) { _delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever, 0 counts as 1), joined as <paramref name="type"/> says.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>With true the tween advances by real time, so it runs while game time is scaled or frozen.</summary>
    public Tween SetUpdate(bool unscaledTime) { _unscaled = unscaledTime; return this; }

    /// <summary>
    /// Ties the tween to <paramref name="target"/>: it can be killed through it, and it dies quietly when
    /// the target is an engine object that is destroyed. A transform stands for its game object.
    /// </summary>
    public Tween SetTarget(object? target) { _target = TweenRunner.NormalizeTarget(target); return this; }

    /// <summary>With false the tween stays alive (complete) after it ends, ready to be restarted.</summary>
    public Tween SetAutoKill(bool autoKill) { _autoKill = autoKill; return this; }

    /// <summary>
    /// With true the tween object is handed back to the runner's pool once it is killed and reused for a
    /// later tween. Only for fire-and-forget tweens: do not touch the tween after it ended.
    /// </summary>
    public Tween SetRecyclable(bool recyclable = true) { _recyclable = recyclable; return this; }

    /// <summary>
    /// Reads the duration given at creation as a speed instead: units per second for moves, scales,
    /// paths and values, degrees per second for rotations. The real duration is found when it starts.
    /// </summary>
    public Tween SetSpeedBased(bool speedBased = true) { _speedBased = speedBased; return this; }

    /// <summary>Runs once, when the delay has passed and the start value was taken.</summary>
    public Tween OnStart(Action? callback) { _onStart = callback; return this; }
    /// <summary>Runs after every move, in the tween phase.</summary>
    public Tween OnUpdate(Action? callback) { _onUpdate = callback; return this; }
    /// <summary>Runs at the end of every loop (also the last).</summary>
    public Tween OnStepComplete(Action? callback) { _onStepComplete = callback; return this; }
    /// <summary>Runs once the tween has reached its end value, in the same frame. Not run when killed without completing.</summary>
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }

    // ---- control ----

    /// <summary>Stops the tween where it is; <see cref="Play"/> resumes it.</summary>
    public Tween Pause() { _playing = false; return this; }

    /// <summary>Resumes a paused tween. Does nothing to a complete or killed one.</summary>
    public Tween Play() { if (!_killed && !_complete) _playing = true; return this; }

    /// <summary>
    /// Goes back to the start value of the first loop (the one taken when it first started) and plays
    /// again, waiting out the delay again when <paramref name="includeDelay"/> is set. Brings a killed
    /// tween back unless it belongs to a sequence.
    /// </summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (owner != null) return this;
        _version++;
        _killed = false;
        _complete = false;
        _playing = true;
        _delayElapsed = includeDelay ? 0 : _delay;
        _loopTime = 0;
        _completedLoops = 0;
        if (_started && !_needsCapture)
        {
            ResetLoopValues();
            RenderStart();
        }
        runner?.Revive(this);
        return this;
    }

    /// <summary>Jumps to the end of the last loop (the end of the current loop when it loops forever), then runs OnUpdate, OnStepComplete and OnComplete.</summary>
    public void Complete()
    {
        if (_killed || _complete || owner != null) return;
        CompleteCore();
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to the end and runs
    /// OnComplete; without, no callback runs and the value stays where it is.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete && owner == null) CompleteCore();
        KillQuietly();
    }

    /// <summary>A wait for routines that ends when the tween completes or is killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => _killed || _complete);

    internal void KillQuietly()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        _version++;
        WasKilled();
        runner?.MarkDirty();
    }

    // ---- stepping ----

    internal void Init(TweenRunner r, float duration)
    {
        runner = r;
        _durationInput = MathF.Max(0f, duration);
        _duration = _durationInput;
        _ease = r.defaultEase;
        _autoKill = r.defaultAutoKill;
        _recyclable = r.defaultRecyclable;
    }

    /// <summary>Time into the tween including the delay, for sequences that drive their children.</summary>
    internal double TotalElapsed => _delayElapsed + _completedLoops * _duration + _loopTime;

    /// <summary>Delay plus every loop: the time a sequence reserves for this tween.</summary>
    internal float Span => _delay + (_loops < 0 ? float.PositiveInfinity : _loops * _durationInput);

    internal bool SpeedBased => _speedBased;

    internal int VersionStamp => _version;

    /// <summary>Sets the length of one loop (sequences grow as they are built).</summary>
    internal void SetLength(float seconds) { _durationInput = seconds; _duration = seconds; }

    /// <summary>Shows the start of the first loop after a restart or rewind.</summary>
    private protected virtual void RenderStart() => Render(0, false);

    internal bool TargetGone =>
        (_target is EngineObject eo && eo.IsDestroyed) || (_transform is not null && _transform.IsDestroyed);

    /// <summary>
    /// A delay or loop this close to its end counts as over: the seconds asked for are floats, and a
    /// frame that lands a rounding error short must not add a whole frame (the same allowance as waits).
    /// </summary>
    internal const double DueTolerance = RoutineRunner.DueTolerance;

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds; a paused one does not move unless a sequence drives it.</summary>
    internal void Advance(double dt, bool driven = false)
    {
        if (_killed || _complete || (!_playing && !driven)) return;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delay - _delayElapsed > DueTolerance) return;
            dt = Math.Max(0, _delayElapsed - _delay);
            _delayElapsed = _delay;
        }
        int version = _version;
        if (!_started)
        {
            _started = true;
            _needsCapture = false;
            Capture();
            if (Fire(_onStart, version)) return;
        }
        else if (_needsCapture)
        {
            _needsCapture = false;
            Capture();
        }

        _loopTime += dt;
        while (LoopOver)
        {
            _completedLoops++;
            bool last = _loops > 0 && _completedLoops >= _loops;
            Render(1, IsBackward(_completedLoops - 1));
            if (Fire(_onUpdate, version) || Fire(_onStepComplete, version)) return;
            if (last) { Finish(); return; }
            if (_duration <= 0f && _loops < 0)
            {
                // Endless loops of no length end one loop per frame; finite ones all end in this step.
                _loopTime = 0;
                NextLoop();
                return;
            }
            _loopTime = Math.Max(0, _loopTime - _duration);
            NextLoop();
        }
        Render(_loopTime / _duration, IsBackward(_completedLoops));
        Fire(_onUpdate, version);
    }

    // A loop left with nothing played is not over early, so a loop shorter than the allowance still ends.
    private bool LoopOver => _loopTime >= _duration || (_loopTime > 0 && _duration - _loopTime <= DueTolerance);

    internal void CompleteCore()
    {
        int version = _version;
        _delayElapsed = _delay;
        if (!_started || _needsCapture)
        {
            bool first = !_started;
            _started = true;
            _needsCapture = false;
            Capture();
            if (first && Fire(_onStart, version)) return;
        }
        if (_loops > 0 && _completedLoops < _loops - 1)
        {
            _completedLoops = _loops - 1;
            JumpToLoop(_completedLoops);
        }
        _completedLoops++;
        _loopTime = 0;
        Render(1, IsBackward(_completedLoops - 1));
        if (Fire(_onUpdate, version) || Fire(_onStepComplete, version)) return;
        Finish();
    }

    private void Finish()
    {
        _complete = true;
        if (_autoKill && owner == null) KillQuietly();
        _onComplete?.Invoke();
    }

    /// <summary>Runs a callback; true when the callback killed or restarted the tween, so the step must stop.</summary>
    private bool Fire(Action? callback, int version)
    {
        if (callback == null) return false;
        callback();
        return version != _version || _killed;
    }

    private bool IsBackward(int loopIndex) => _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    private float EaseAt(float t)
    {
        if (_curve != null)
        {
            if (t <= 0f) t = 0f; else if (t >= 1f) t = 1f;
            float span = _curve.endTime - _curve.startTime;
            return _curve.Evaluate(_curve.startTime + t * span);
        }
        return EaseFunctions.Evaluate(_ease, t, _overshoot);
    }

    /// <summary>Puts a sequence child back to its very start without callbacks, keeping the start values it took.</summary>
    internal void RewindOwned()
    {
        _version++;
        _complete = false;
        _delayElapsed = 0;
        _loopTime = 0;
        _completedLoops = 0;
        if (_started && !_needsCapture && !_killed)
        {
            ResetLoopValues();
            RenderStart();
        }
    }

    /// <summary>Clears everything before the tween goes back to the pool.</summary>
    internal void ResetForPool()
    {
        runner = null;
        owner = null;
        _durationInput = _duration = _delay = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = Ease.Linear;
        _overshoot = EaseFunctions.DefaultOvershoot;
        _curve = null;
        _relative = _unscaled = _recyclable = _speedBased = false;
        _autoKill = true;
        _target = null;
        _started = _needsCapture = _complete = false;
        _killed = false;
        _playing = true;
        _delayElapsed = _loopTime = 0;
        _completedLoops = 0;
        _version++;
        _onStart = _onUpdate = _onStepComplete = _onComplete = null;
        ClearValues();
    }

    /// <summary>Called once when the tween is killed (sequences kill their children).</summary>
    private protected virtual void WasKilled() { }
}
