namespace Engine;

public sealed partial class EngineHost
{
    private RenderRegistry? _rendering;

    /// <summary>The flat lists of what this host's scene draws, for the renderer.</summary>
    public RenderRegistry Rendering => _rendering ??= new RenderRegistry();
}
