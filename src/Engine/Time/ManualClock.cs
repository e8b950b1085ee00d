namespace Engine;

/// <summary>
/// A clock that moves only when told. With <see cref="autoStep"/> above 0 it moves by that much every
/// time the host begins a frame, which gives headless runs a fixed frame rate at any speed.
/// </summary>
public sealed class ManualClock : IFrameClock
{
    private double _now;

    /// <summary>Seconds added on every read by the host; 0 means the clock moves only by <see cref="Advance"/>.</summary>
    public double autoStep;

    public ManualClock(double autoStep = 0) { this.autoStep = autoStep; }

    public double Now { get { _now += autoStep; return _now; } }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds) => _now += Math.Max(0, seconds);
}
