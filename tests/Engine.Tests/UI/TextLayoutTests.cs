/*
 * Tests text layout with a measurer of fixed character widths, so that breaks, positions and sizes
 * can be worked out by hand. Most tests build a host, create a Text through Label, ask it for a
 * layout with Mono and read back lines, runs, caret or font size. A Text keeps the same layout
 * object between calls, which lets the rebuild test read its buildCount after later changes. The
 * colour tests call the parser directly and need no host.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character is 10 units wide at size 20 (the monospace estimate at 0.5 em).</summary>
    private static readonly MonospaceTextMeasurer Mono = new() { narrowWidth = 0.5f, wideWidth = 1f };

    /// <summary>
    /// The default height of 500 leaves room for the few lines used here, so width decides the
    /// wrapping. At the default size a narrow character takes 10 units and a CJK one 20.
    /// </summary>
    private static Text Label(EngineHost host, string text, float width, float height = 500f, float size = 20f)
    {
        var t = host.Canvas().Child("label").AddComponent<Text>();
        t.rectTransform.sizeDelta = new Vector2(width, height);
        t.text = text;
        t.fontSize = size;
        return t;
    }

    private static string[] Lines(TextLayout l)
    {
        var lines = new string[l.lineCount];
        for (int i = 0; i < l.lineCount; i++) lines[i] = l.GetLine(i).ToString();
        return lines;
    }

    /// <summary>
    /// At width 75, "aaa bbb" takes 70 and fits, while adding " ccc" would need 110. At 45, four
    /// narrow characters take 40 and a fifth would need 50; two CJK characters also take 40. Empty
    /// text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 200f, new[] { "aaa bbb ccc" })]
    [InlineData("aaa\nbbb", 500f, new[] { "aaa", "bbb" })]
    [InlineData("abcdefghij", 45f, new[] { "abcd", "efgh", "ij" })]       // a word longer than the line is cut
    [InlineData("关卡关卡关卡", 45f, new[] { "关卡", "关卡", "关卡" })]       // CJK breaks between any two characters
    [InlineData("go 关卡", 55f, new[] { "go 关", "卡" })]
    [InlineData("", 100f, new[] { "" })]
    public void LinesWrapAtWordsAndBetweenCjkCharacters(string text, float width, string[] expected)
    {
        using var host = UiKit.Host();
        var layout = Label(host, text, width).GetLayout(Mono);
        Assert.Equal(expected, Lines(layout));
    }

    [Fact]
    public void WithoutWrapLinesOverflow()
    {
        using var host = UiKit.Host();
        var t = Label(host, "aaa bbb ccc", 50f);
        t.wrap = false;
        var layout = t.GetLayout(Mono);
        Assert.Equal(new[] { "aaa bbb ccc" }, Lines(layout));
        // Eleven characters of 10 units give 110, so the reported width is that of the text and is
        // not cut to the label's 50.
        Assert.Equal(110f, layout.width, 3);
    }

    /// <summary>
    /// The free space is 100 - 30 = 70 across and 100 - 20 = 80 down. Centring takes half of each
    /// and LowerRight all of it, with y counted downward from the top.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 35f, 40f)]
    [InlineData(TextAlignment.LowerRight, 70f, 80f)]
    public void AlignmentPlacesTheLinesInTheRectangle(TextAlignment align, float x, float y)
    {
        using var host = UiKit.Host();
        var t = Label(host, "abc", 100f, 100f); // 30 wide, 20 high
        t.alignment = align;
        var run = t.GetLayout(Mono).runs[0];
        Assert.Equal(x, run.x, 3);
        Assert.Equal(y, run.y, 3);
    }

    [Fact]
    public void RichTextTagsAreRemovedAndStyleTheirRuns()
    {
        using var host = UiKit.Host();
        // The width of 2000 keeps the text on one line, so no wrap can split a styled run. The
        // unknown tag must survive as plain text.
        var t = Label(host, "Gold <color=#FFCC00>+50</color> <size=40>big</size> <b>x</b> <wave>", 2000f);
        var layout = t.GetLayout(Mono);
        Assert.Equal("Gold +50 big x <wave>", layout.chars.ToString());
        var runs = layout.runs.ToArray();
        // A run's start and length index the characters left after tags are removed, not the
        // source string, so runs are looked up by their visible text.
        var gold = Array.Find(runs, r => layout.chars.Slice(r.start, r.length).ToString() == "+50");
        Assert.True(gold.hasColor);
        Assert.Equal(Color.Rgb(255, 204, 0), gold.color);
        var big = Array.Find(runs, r => layout.chars.Slice(r.start, r.length).ToString() == "big");
        Assert.Equal(40f, big.size);
        Assert.Contains(runs, r => r.bold && layout.chars.Slice(r.start, r.length).ToString() == "x");

        // Turning rich text off must also invalidate the layout built above, or the stripped text
        // would come back.
        t.richText = false;
        Assert.StartsWith("Gold <color=", t.GetLayout(Mono).chars.ToString());
    }

    /// <summary>
    /// Hex 80 is 128, and 128 / 255 is about 0.502. The three-digit form gives one digit per
    /// channel, and a colour without alpha digits is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 0.502f)]
    [InlineData("#0F0", 0f, 1f, 0f, 1f)]
    [InlineData("white", 1f, 1f, 1f, 1f)]
    public void ColourTagsAcceptHexAndNames(string value, float r, float g, float b, float a)
    {
        Assert.True(TextLayout.TryParseColor(value, out var c));
        Assert.Equal(r, c.r, 2); Assert.Equal(g, c.g, 2); Assert.Equal(b, c.b, 2); Assert.Equal(a, c.a, 2);
    }

    /// <summary>
    /// Covers a wrong digit count, a digit outside hex and an unknown name; each must return false
    /// and not throw.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("chartreuse-ish")]
    public void MalformedColoursAreRejected(string value) => Assert.False(TextLayout.TryParseColor(value, out _));

    /// <summary>
    /// In the last row seven characters at size 10 take 7 * 5 = 35 units, exactly the width, while
    /// size 11 would need 38.5.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 200f, 50f, 40)]  // width limits (10 characters of half a size each) to size 40
    [InlineData("abcdefghij", 1000f, 30f, 30)] // height limits: one line of size 30
    [InlineData("aaa bbb", 35f, 100f, 10)]     // nothing fits: the minimum
    public void BestFitChoosesTheLargestSizeThatFits(string text, float width, float height, int expected)
    {
        using var host = UiKit.Host();
        var t = Label(host, text, width, height);
        t.bestFit = true;
        t.minSize = 10;
        t.maxSize = 80;
        // The expected sizes are worked out for a single line; with wrapping on, a larger size
        // could fit by breaking the text.
        t.wrap = false;
        Assert.Equal(expected, t.GetLayout(Mono).fontSize);
    }

    [Fact]
    public void LayoutIsRebuiltOnlyWhenSomethingChanges()
    {
        using var host = UiKit.Host();
        var t = Label(host, "123", 300f);
        var layout = t.GetLayout(Mono);
        int builds = layout.buildCount;
        for (int i = 0; i < 10; i++) t.GetLayout(Mono);
        Assert.Equal(builds, layout.buildCount);
        t.text = "124";
        t.GetLayout(Mono);
        t.rectTransform.sizeDelta = new Vector2(100, 100);
        t.GetLayout(Mono);
        t.GetLayout(MonospaceTextMeasurer.Default);
        // The three rebuilds come from the new text, the new rectangle and the different measurer.
        // GetLayout follows each change, so the changes cannot collapse into one rebuild.
        Assert.Equal(builds + 3, layout.buildCount);
    }

    [Fact]
    public void CaretSitsAfterTheLastCharacter()
    {
        using var host = UiKit.Host();
        var t = Label(host, "ab ", 300f, 100f);
        t.alignment = TextAlignment.MiddleLeft;
        var layout = t.GetLayout(Mono);
        // Three characters of 10 units put the caret at 30, and centring a 20-high line in 100
        // puts it at 40.
        Assert.Equal(30f, layout.caretX, 3); // trailing space counts for the caret
        Assert.Equal(40f, layout.caretY, 3);
        Assert.Equal(20f, layout.caretHeight, 3);
    }

    [Fact]
    public void PreferredSizeIsTheUnwrappedText()
    {
        using var host = UiKit.Host();
        var t = Label(host, "aaaa bbbb\ncc", 30f);
        var size = t.GetPreferredSize(Mono);
        // The longer line has nine characters, giving 90 although the label is only 30 wide. The
        // height is one line advance plus the last line's own 20.
        Assert.Equal(90f, size.X, 3);
        Assert.Equal(20f * TextLayout.LineAdvance + 20f, size.Y, 3);
        Assert.True(t.wrap); // restored
    }
}
