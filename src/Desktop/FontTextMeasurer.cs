using Engine.UI;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Measures UI text with the game's real font, the way Raylib lays out a line drawn with
/// <c>DrawTextEx</c> at a spacing of 0: the sum of the glyph advances, scaled from the font's atlas size.
/// The advances are read once, so measuring allocates nothing.
/// </summary>
public sealed unsafe class FontTextMeasurer : ITextMeasurer
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;
    private readonly float _baseSize;

    public FontTextMeasurer(Font font)
    {
        _baseSize = Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        // Raylib draws a missing glyph as '?'.
        _fallback = _advance.TryGetValue('?', out var q) ? q : _baseSize * 0.5f;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                c = char.ConvertToUtf32(text[i], text[++i]);
            sum += _advance.TryGetValue(c, out var a) ? a : _fallback;
        }
        return sum * fontSize / _baseSize;
    }
}
