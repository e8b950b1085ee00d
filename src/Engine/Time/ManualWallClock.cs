namespace Engine;

/// <summary>A calendar clock set by hand; it moves with <see cref="Advance"/> or by assigning <see cref="Now"/>.</summary>
public sealed class ManualWallClock : IWallClock
{
    /// <summary>Makes a clock that reads <paramref name="start"/> until it is moved.</summary>
    public ManualWallClock(DateTime start) { Now = start; }
    /// <summary>The date and time the clock reads; set it to jump.</summary>
    public DateTime Now { get; set; }
    /// <summary>Moves the clock on by <paramref name="span"/>.</summary>
    public void Advance(TimeSpan span) => Now += span;
}
