namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: the base of <see cref="Image"/> and <see cref="Text"/>. It is drawn when its
/// object is active, it is enabled and a canvas lies above it. With <see cref="raycastTarget"/> it also
/// catches the pointer over its rectangle, whatever its opacity, so a clear full-screen image makes an
/// input blocker.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The colour and opacity; multiplied by the canvas groups above and by <see cref="tintColor"/>.</summary>
    public Color color = Color.white;
    /// <summary>Whether the pointer hits this graphic (true by default, as for every graphic).</summary>
    public bool raycastTarget = true;

    private RectTransform? _rect;

    /// <summary>A multiplier set by a <see cref="Selectable"/> for its pressed and disabled looks; white otherwise.</summary>
    public Color tintColor { get; internal set; } = Color.white;

    /// <summary>This graphic's rectangle.</summary>
    public RectTransform rectTransform => _rect ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void OnAddedInternal()
    {
        _rect = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    /// <summary>The colour to draw with before canvas-group opacity: <see cref="color"/> times <see cref="tintColor"/>.</summary>
    public Color drawColor
    {
        get
        {
            var t = tintColor;
            return new Color(color.r * t.r, color.g * t.g, color.b * t.b, color.a * t.a);
        }
    }
}
