namespace Engine;

/// <summary>Calendar date and time, for day counting and cooldowns. Injected so tests can move the date.</summary>
public interface IWallClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The machine's local date and time.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // The one place the calendar clock is read.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A calendar clock set by hand; it moves with <see cref="Advance"/> or by assigning <see cref="Now"/>.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan span) => Now += span;
}
