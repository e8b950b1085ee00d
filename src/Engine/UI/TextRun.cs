namespace Engine.UI;

/// <summary>
/// A stretch of one line of a laid-out <see cref="Text"/> in one style. Positions are in reference units
/// from the top-left corner of the text's rectangle, y downwards; <see cref="y"/> is the top of the glyphs.
/// </summary>
public struct TextRun
{
    /// <summary>First character in <see cref="TextLayout.chars"/> and the number of characters.</summary>
    public int start, length;
    public float x, y;
    /// <summary>Font size of this run in reference units.</summary>
    public float size;
    /// <summary>Measured width of the run.</summary>
    public float width;
    /// <summary>A colour from a rich-text tag, used instead of the text's colour when <see cref="hasColor"/> is set.</summary>
    public Color color;
    public bool hasColor;
    /// <summary>Inside a bold tag.</summary>
    public bool bold;
}
