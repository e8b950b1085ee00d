namespace Engine;

/// <summary>Calendar date and time, for day counting and cooldowns. Injected so tests can move the date.</summary>
public interface IWallClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}
