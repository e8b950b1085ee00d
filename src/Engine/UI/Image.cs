using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A shape or icon filling its rectangle (see <see cref="ImageShape"/>), with optional outline, soft drop
/// shadow, vertical gradient and gloss, and a partial fill for bars and timers. Sizes are in reference units.
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rect;
    /// <summary>Corner radius of <see cref="ImageShape.RoundedRect"/>, clamped to half the shorter side.</summary>
    public float cornerRadius = 24f;
    /// <summary>Thickness of <see cref="ImageShape.Ring"/> as a fraction of its radius.</summary>
    public float ringThickness = 0.2f;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>The drawn fraction of a filled image, 0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>0: grow from the left or bottom; 1: from the right or top.</summary>
    public int fillOrigin;
    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise = true;
    /// <summary>Outline drawn around the shape; clear for none.</summary>
    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in reference units.</summary>
    public float outlineWidth;
    /// <summary>A soft shadow behind the shape; clear for none.</summary>
    public Color shadowColor = Color.clear;
    /// <summary>Shadow offset in reference units (y upwards: a negative y drops it below).</summary>
    public Vector2 shadowOffset = new(0f, -10f);
    /// <summary>Blur radius of the shadow in reference units.</summary>
    public float shadowSoftness = 14f;
    /// <summary>When set, the colour fades from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom;
    /// <summary>Strength of a light sheen over the upper half, 0 to 1.</summary>
    public float gloss;
    /// <summary>
    /// A picture drawn off-screen (a portrait); once it is ready it fills the rectangle, tinted by the colour,
    /// in place of the shape. Until then, and without a renderer, the shape is drawn.
    /// </summary>
    public RenderTexture? texture;

    /// <summary>The fill amount clamped to 0–1, or 1 for a simple image.</summary>
    public float effectiveFill => type == ImageType.Filled ? Mathx.Clamp01(fillAmount) : 1f;
}
