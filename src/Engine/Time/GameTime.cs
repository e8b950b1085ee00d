namespace Engine;

/// <summary>
/// The times every component sees during one frame. The host reads its <see cref="IFrameClock"/> once at
/// the start of each frame and fills these values; they do not change until the next frame.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest frame step fed into game time; a longer pause is treated as this much.</summary>
    public float maximumDeltaTime = 0.1f;

    /// <summary>Scaled seconds since the host started.</summary>
    public float time { get; private set; }
    /// <summary>Unscaled seconds since the host started (real time as the clock reports it).</summary>
    public float realtimeSinceStartup { get; private set; }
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
    private float _frameDelta;

    internal void BeginFrame(double clockSeconds)
    {
        double raw = double.IsNaN(_lastClock) ? 0 : clockSeconds - _lastClock;
        _lastClock = clockSeconds;
        if (raw < 0) raw = 0;
        float unscaled = (float)Math.Min(raw, maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = unscaled;
        realtimeSinceStartup += (float)raw;
        _frameDelta = unscaled * timeScale;
        deltaTime = _frameDelta;
        time += _frameDelta;
        smoothDeltaTime = frameCount <= 2 ? _frameDelta : smoothDeltaTime + (_frameDelta - smoothDeltaTime) * 0.2f;
    }

    internal void EnterFixedStep() { inFixedStep = true; deltaTime = fixedDeltaTime; }
    internal void LeaveFixedStep() { inFixedStep = false; deltaTime = _frameDelta; }
}
