namespace Engine;

/// <summary>
/// A frame clock that can be stopped: while paused it reads the moment it was paused at, and once resumed
/// it goes on from there, so the time spent paused never reaches the host (no jump in game or real time,
/// no timer that ran out meanwhile).
/// </summary>
public sealed class PausableClock : IFrameClock
{
    private readonly IFrameClock _inner;
    private double _lost;
    private double _pausedAt;

    public PausableClock(IFrameClock inner) { _inner = inner ?? throw new ArgumentNullException(nameof(inner)); }

    public bool paused { get; private set; }

    public double Now => paused ? _pausedAt : _inner.Now - _lost;

    /// <summary>Stops the clock where it is; pausing a paused clock does nothing.</summary>
    public void Pause()
    {
        if (paused) return;
        _pausedAt = Now;
        paused = true;
    }

    /// <summary>Lets the clock run again from where it stopped.</summary>
    public void Resume()
    {
        if (!paused) return;
        paused = false;
        _lost = _inner.Now - _pausedAt;
    }
}
