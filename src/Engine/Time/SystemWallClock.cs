namespace Engine;

/// <summary>The machine's local date and time.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // The one place the calendar clock is read.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
