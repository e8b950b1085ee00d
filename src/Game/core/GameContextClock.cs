using Engine;

namespace Game.Core;

/// <summary>The calendar clock of the running host, for record defaults that are made outside any component.</summary>
public static class GameContextClock
{
    private static readonly IWallClock Fallback = new SystemWallClock();

    /// <summary>The current local date and time of the running host's calendar clock.</summary>
    public static DateTime Now => (GameContext.host?.WallClock ?? Fallback).Now;
}
