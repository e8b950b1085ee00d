namespace Engine;

/// <summary>
/// The times every component sees during one frame. The host reads its <see cref="IFrameClock"/> once at
/// the start of each frame and fills these values; they do not change until the next frame.
/// Time is summed in double precision, so that sixty 1/60 s frames make one second exactly as far as a
/// float can tell; the float members are that sum rounded once.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest frame step fed into game time; a longer pause is treated as this much.</summary>
    public float maximumDeltaTime = 0.1f;

    /// <summary>Scaled seconds since the host started.</summary>
    public float time => (float)_time;
    /// <summary>Scaled seconds since the host started, unrounded (for waits and timers that add up many frames).</summary>
    public double timeAsDouble => _time;
    /// <summary>Unscaled seconds since the host started (real time as the clock reports it).</summary>
    public float realtimeSinceStartup => (float)_realtime;
    /// <summary>Unscaled seconds since the host started, unrounded.</summary>
    public double realtimeSinceStartupAsDouble => _realtime;
    /// <summary>Unscaled seconds of game play (the same as <see cref="realtimeSinceStartup"/> in this engine).</summary>
    public float unscaledTime => realtimeSinceStartup;
    /// <summary>Scaled duration of this frame in seconds.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Unscaled duration of this frame in seconds.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>An exponentially smoothed <see cref="deltaTime"/>.</summary>
    public float smoothDeltaTime { get; private set; }
    /// <summary>Scale of game time against real time; 0 freezes game time.</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>Duration of one fixed (physics) step in game seconds.</summary>
    public float fixedDeltaTime { get; set; } = 1f / 50f;
    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public int frameCount { get; private set; }
    /// <summary>True while fixed steps run; <see cref="deltaTime"/> then reads as <see cref="fixedDeltaTime"/>.</summary>
    public bool inFixedStep { get; internal set; }

    private double _lastClock = double.NaN;
    private double _time;
    private double _realtime;
    private double _frameDelta;
    private double _unscaledDelta;

    /// <summary>This frame's scaled step, unrounded (the fixed-step accumulator adds it up).</summary>
    internal double frameDeltaAsDouble => _frameDelta;
    /// <summary>This frame's unscaled step, unrounded.</summary>
    internal double unscaledDeltaAsDouble => _unscaledDelta;

    internal void BeginFrame(double clockSeconds)
    {
        double raw = double.IsNaN(_lastClock) ? 0 : clockSeconds - _lastClock;
        _lastClock = clockSeconds;
        if (raw < 0) raw = 0;
        double unscaled = Math.Min(raw, maximumDeltaTime);
        frameCount++;
        _unscaledDelta = unscaled;
        unscaledDeltaTime = (float)unscaled;
        _realtime += raw;
        _frameDelta = unscaled * timeScale;
        float delta = (float)_frameDelta;
        deltaTime = delta;
        _time += _frameDelta;
        smoothDeltaTime = frameCount <= 2 ? delta : smoothDeltaTime + (delta - smoothDeltaTime) * 0.2f;
    }

    internal void EnterFixedStep() { inFixedStep = true; deltaTime = fixedDeltaTime; }
    internal void LeaveFixedStep() { inFixedStep = false; deltaTime = (float)_frameDelta; }
}
