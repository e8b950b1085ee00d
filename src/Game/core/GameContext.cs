using Engine;

namespace Game.Core;

/// <summary>
/// The host the game currently runs in. Static entry points (singleton accessors, delayed tasks)
/// have no component to reach a host through, so the bootstrap records it here.
/// </summary>
public static class GameContext
{
    /// <summary>The running host; set by the bootstrap, replaced when a new host starts.</summary>
    public static EngineHost? host;

    /// <summary>The running host's log, or null before the game has started.</summary>
    public static Log? Log => host?.Log;
}
