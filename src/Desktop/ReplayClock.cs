using Engine;

namespace Desktop;

/// <summary>The frame clock of a replay: it says the time the recording gave each frame.</summary>
internal sealed class ReplayClock : IFrameClock
{
    public double now;
    public double Now => now;
}
