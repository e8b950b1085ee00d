using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A label drawn with the game's font. Sizes are in reference units. Lines wrap at word boundaries (and
/// between any two CJK characters) to the rectangle's width unless <see cref="wrap"/> is off; with
/// <see cref="bestFit"/> the size is the largest whole size from <see cref="minSize"/> to
/// <see cref="maxSize"/> at which the text fits the rectangle. With <see cref="richText"/> the tags
/// &lt;color=#RRGGBB[AA]&gt; (or a colour name), &lt;size=N&gt; and &lt;b&gt; style parts of the text, each
/// closed by its end tag; unknown tags are shown as typed.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Font size in reference units (ignored while <see cref="bestFit"/> is on).</summary>
    public float fontSize = 48f;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool richText = true;
    /// <summary>Wrap long lines to the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Shrink or grow the size to fit the rectangle, between <see cref="minSize"/> and <see cref="maxSize"/>.</summary>
    public bool bestFit;
    public int minSize = 10;
    public int maxSize = 60;
    /// <summary>Distance between lines as a multiple of the usual advance (1.2 times the size).</summary>
    public float lineSpacing = 1f;
    /// <summary>Thicken the strokes.</summary>
    public bool bold;
    /// <summary>An outline around the glyphs; clear for none.</summary>
    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in reference units.</summary>
    public float outlineWidth = 3f;
    /// <summary>A hard drop shadow; clear for none.</summary>
    public Color shadowColor = Color.clear;
    /// <summary>Shadow offset in reference units (y upwards: a negative y drops it below).</summary>
    public Vector2 shadowOffset = new(0f, -4f);

    private readonly TextLayout _layout = new();
    private TextLayout? _preferred;
    private string? _kText;
    private float _kSize, _kW, _kH, _kSpacing;
    private TextAlignment _kAlign;
    private bool _kRich, _kWrap, _kFit, _kBuilt;
    private int _kMin, _kMax;
    private ITextMeasurer? _kMeasurer;

    /// <summary>Set by a focused <see cref="InputField"/> while its caret is in the visible phase of its blink.</summary>
    public bool caretVisible { get; internal set; }

    /// <summary>
    /// The text laid out in its rectangle with <paramref name="measurer"/> (the host's measurer when null).
    /// Rebuilt only when something it depends on has changed.
    /// </summary>
    public TextLayout GetLayout(ITextMeasurer? measurer = null)
    {
        measurer ??= Host.UI.textMeasurer;
        var size = rectTransform.ComputeSize();
        if (!_kBuilt || !ReferenceEquals(_kText, text) || _kSize != fontSize || _kW != size.X || _kH != size.Y
            || _kAlign != alignment || _kRich != richText || _kWrap != wrap || _kFit != bestFit || _kMin != minSize
            || _kMax != maxSize || _kSpacing != lineSpacing || !ReferenceEquals(_kMeasurer, measurer))
        {
            _kBuilt = true;
            _kText = text; _kSize = fontSize; _kW = size.X; _kH = size.Y; _kAlign = alignment; _kRich = richText;
            _kWrap = wrap; _kFit = bestFit; _kMin = minSize; _kMax = maxSize; _kSpacing = lineSpacing; _kMeasurer = measurer;
            _layout.Build(this, size.X, size.Y, measurer);
        }
        return _layout;
    }

    /// <summary>
    /// The width and height the text takes on one line per paragraph at <see cref="fontSize"/>, unwrapped
    /// (for sizing a label's background). Lays the text out afresh on each call.
    /// </summary>
    public Vector2 GetPreferredSize(ITextMeasurer? measurer = null)
    {
        measurer ??= Host.UI.textMeasurer;
        var scratch = _preferred ??= new TextLayout();
        bool w = wrap, f = bestFit;
        wrap = false; bestFit = false;
        try { scratch.Build(this, 0, 0, measurer); }
        finally { wrap = w; bestFit = f; }
        return new Vector2(scratch.width, scratch.height);
    }
}
