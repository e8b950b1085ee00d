using Raylib_cs;

namespace Desktop.Tests;

public class FontTextMeasurerTests
{
    /// <summary>A font made by hand: 'A' advances 10, 'B' 20, '?' 7, '关' has no advance but a 30-wide glyph box, at atlas size 40.</summary>
    private static unsafe FontTextMeasurer Measurer()
    {
        var glyphs = stackalloc GlyphInfo[4];
        var recs = stackalloc Rectangle[4];
        int[] values = { 'A', 'B', '?', 0x5173 };
        int[] advances = { 10, 20, 7, 0 };
        for (int i = 0; i < 4; i++)
        {
            glyphs[i] = new GlyphInfo { Value = values[i], AdvanceX = advances[i] };
            recs[i] = new Rectangle(0, 0, 30, 40);
        }
        var font = new Font { BaseSize = 40, GlyphCount = 4, Glyphs = glyphs, Recs = recs };
        return new FontTextMeasurer(font);
    }

    [Theory]
    [InlineData("", 40f, 0f)]
    [InlineData("A", 40f, 10f)]
    [InlineData("AB", 40f, 30f)]
    [InlineData("AB", 20f, 15f)]     // half the atlas size, half the width
    [InlineData("关", 40f, 30f)]     // no advance: the glyph box's width
    [InlineData("Z", 40f, 7f)]       // missing: drawn as '?'
    [InlineData("\U0001F600", 40f, 7f)] // one missing character, though two UTF-16 units
    public void WidthIsTheSumOfScaledAdvances(string text, float size, float width)
    {
        Assert.Equal(width, Measurer().MeasureWidth(text, size), 3);
    }
}
