namespace Engine;

/// <summary>A calendar clock set by hand; it moves with <see cref="Advance"/> or by assigning <see cref="Now"/>.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan span) => Now += span;
}
