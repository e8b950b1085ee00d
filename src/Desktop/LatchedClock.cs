using Engine;

namespace Desktop;

/// <summary>A frame clock that remembers the last time it told, so a recorder can write the time the frame was given.</summary>
internal sealed class LatchedClock : IFrameClock
{
    /// <summary>The clock it reads.</summary>
    public readonly IFrameClock inner;

    public LatchedClock(IFrameClock inner) { this.inner = inner; }

    /// <summary>What <see cref="Now"/> said last.</summary>
    public double last { get; private set; }

    public double Now => last = inner.Now;
}
