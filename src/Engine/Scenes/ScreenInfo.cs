namespace Engine;

/// <summary>The size in pixels of the surface the game is drawn on; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int width = 540;
    public int height = 960;
}
