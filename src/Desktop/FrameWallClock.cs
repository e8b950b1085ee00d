using Engine;

namespace Desktop;

/// <summary>
/// The calendar clock of a recorded or replayed run: a start date moved on by the real seconds the host's
/// frames have counted, so the date any frame reads follows from the recording alone.
/// </summary>
internal sealed class FrameWallClock : IWallClock
{
    private readonly DateTime _start;

    /// <summary>The frames' time; until it is set the clock reads its start.</summary>
    public GameTime? time;

    public FrameWallClock(DateTime start) { _start = start; }

    public DateTime Now => time == null ? _start : _start.AddTicks((long)(time.realtimeSinceStartupAsDouble * TimeSpan.TicksPerSecond));
}
