using Engine.UI;

namespace Engine;

public sealed partial class EngineHost
{
    private EventSystem? _ui;

    /// <summary>
    /// The host's UI: canvases, layout, pointer routing and the text measurer. Made on first use (the first
    /// canvas enabled makes it); from then on it runs once per frame in the <see cref="SystemPhase.PreUpdate"/> phase.
    /// </summary>
    public EventSystem UI
    {
        get
        {
            if (_ui == null)
            {
                _ui = new EventSystem(this);
                AddSystem(SystemPhase.PreUpdate, 0, _ui.Step);
            }
            return _ui;
        }
    }
}
