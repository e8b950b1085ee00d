namespace Engine;

/// <summary>
/// The order numbers of the engine's own systems within their <see cref="SystemPhase"/>, lowest first.
/// The host registers every one of them when it is built (<see cref="EngineHost"/>'s constructor), so the
/// order never changes during a frame. A game system added with <see cref="EngineHost.AddSystem"/> picks
/// its place against these.
/// </summary>
public static class SystemOrder
{
    /// <summary><see cref="SystemPhase.PreUpdate"/>: the UI lays out and routes the pointer.</summary>
    public const int UiInput = 0;
    /// <summary><see cref="SystemPhase.FixedStep"/>: physics steps and sends its contact callbacks.</summary>
    public const int Physics = 0;
    /// <summary><see cref="SystemPhase.PostUpdate"/>: tweens move, first, so animation and agents see where tweens put things.</summary>
    public const int Tweens = 0;
    /// <summary><see cref="SystemPhase.PostUpdate"/>: animators advance and send their events.</summary>
    public const int Animation = 10;
    /// <summary><see cref="SystemPhase.PostUpdate"/>: crowd agents walk and keep apart.</summary>
    public const int Agents = 15;
    /// <summary><see cref="SystemPhase.PostUpdate"/>: particle systems simulate.</summary>
    public const int Particles = 20;
    /// <summary><see cref="SystemPhase.PostUpdate"/>: audio voices advance, last, by the frame's real time.</summary>
    public const int Audio = 900;
    /// <summary><see cref="SystemPhase.EndOfFrame"/>: the UI lays out what the renderer draws.</summary>
    public const int UiLayout = 0;
}
