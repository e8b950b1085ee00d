using Engine.UI;

namespace Engine;

public sealed partial class EngineHost
{
    private EventSystem? _ui;

    /// <summary>
    /// The host's UI: canvases, layout, pointer routing and the text measurer. Made on first use (the first
    /// canvas enabled makes it, or the desktop host setting its measurer); from then on it lays out and routes
    /// the pointer in the <see cref="SystemPhase.PreUpdate"/> phase and lays out once more, for drawing, in
    /// the <see cref="SystemPhase.EndOfFrame"/> phase.
    /// </summary>
    public EventSystem UI => _ui ??= new EventSystem(this);
}
