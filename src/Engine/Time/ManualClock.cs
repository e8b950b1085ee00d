namespace Engine;

/// <summary>
/// A clock that moves only when told; reading <see cref="Now"/> never moves it. <see cref="Step"/> moves it
/// by <see cref="frameStep"/> and <see cref="Advance"/> by any amount. A host built on a manual clock (the
/// headless host of tests, benchmarks and <c>--headless</c>) steps it once at the start of every frame,
/// which gives headless runs a fixed frame rate at any speed.
/// </summary>
public sealed class ManualClock : IFrameClock
{
    private double _now;

    /// <summary>Seconds one <see cref="Step"/> moves the clock; 0 leaves it to <see cref="Advance"/>.</summary>
    public double frameStep;

    public ManualClock(double frameStep = 0) { this.frameStep = frameStep; }

    public double Now => _now;

    /// <summary>Moves the clock forward by <see cref="frameStep"/>.</summary>
    public void Step() => Advance(frameStep);

    /// <summary>Moves the clock forward; a negative amount does nothing.</summary>
    public void Advance(double seconds) => _now += Math.Max(0, seconds);
}
