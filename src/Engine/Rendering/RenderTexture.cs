namespace Engine;

/// <summary>
/// A picture drawn off-screen by the renderer of the window, which the UI shows in an
/// <see cref="UI.Image"/> through <see cref="UI.Image.texture"/>. The engine only carries it: the
/// renderer fills <see cref="nativeId"/> and sets <see cref="isReady"/> once it has drawn into it. Until
/// then, and wherever no renderer exists (headless runs, tests), an image shows its own shape instead.
/// </summary>
public sealed class RenderTexture
{
    public readonly int width;
    public readonly int height;

    public RenderTexture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    /// <summary>True once the renderer has drawn the picture; an image draws it only then.</summary>
    public bool isReady { get; set; }
    /// <summary>The renderer's own handle of the picture (a GPU texture name on the desktop).</summary>
    public uint nativeId { get; set; }
    /// <summary>True when the rows are stored bottom first, as GPU render targets are.</summary>
    public bool flippedY { get; set; }
}
