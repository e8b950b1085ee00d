/*
 * Checks that the codepoint list, the string tables, the font file and the glyph atlas agree with
 * one another. GameFont.ReadCodepoints is the common starting point: its result is compared with
 * known characters, with the text in assets/strings, and with what Raylib loads from the font. The
 * tests of the list format write small lists to temporary folders, while the others read the
 * repository's real assets. GameFont.Prepare is run both on the real fonts folder and on one
 * without a font, with an ErrorSink collecting what it logs.
 */
using Raylib_cs;

namespace Desktop.Tests;

public class GameFontTests
{
    private static string FontsDir => Path.Combine(Crowdmerge.RepoRoot, "assets", "fonts");

    [Fact]
    public void CodepointListHoldsTheGlyphsTheGameShows()
    {
        var cps = GameFont.ReadCodepoints(Path.Combine(FontsDir, GameFont.CodepointFile));
        // A sample across the ranges: ASCII, accented Latin, punctuation, Vietnamese letters and
        // two Chinese characters.
        foreach (int c in new[] { 'A', 'z', '~', 0xE9, 0xD7, 0x2022, 0x2026, 0x0111, 0x1EA0, 0x1EF9, 0x5173, 0x5361 })
            Assert.Contains(c, cps);
        Assert.DoesNotContain(0x1F, cps);
        Assert.Equal(cps.Distinct().Count(), cps.Length);
        Assert.True(cps.SequenceEqual(cps.Order()), "codepoints are not sorted");
    }

    [Fact]
    public void EveryCharacterOfEveryStringTableIsInTheCodepointList()
    {
        var cps = GameFont.ReadCodepoints(Path.Combine(FontsDir, GameFont.CodepointFile)).ToHashSet();
        var tables = Directory.GetFiles(Path.Combine(Crowdmerge.RepoRoot, "assets", "strings"), "*.json");
        // With no tables found the loop below would check nothing and the test would pass.
        Assert.True(tables.Length >= 3, "the default, English and Vietnamese tables are missing");
        var missing = new List<string>();
        foreach (var path in tables)
        {
            var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
            foreach (var (key, text) in texts)
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value >= 0x20 && !cps.Contains(rune.Value)) missing.Add($"{Path.GetFileName(path)} {key}: U+{rune.Value:X4} {rune}");
        }
        Assert.True(missing.Count == 0, "run scripts/make-font-subset.sh; not in the font:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// The second list gives 0x43 alone and again inside a range, and out of order; it must come
    /// back once, sorted.
    /// </summary>
    [Theory]
    [InlineData("U+0041-0043\n# comment\nU+5173  # 关\n", new[] { 0x41, 0x42, 0x43, 0x5173 })]
    [InlineData("U+0043\nU+0041-0043\n", new[] { 0x41, 0x42, 0x43 })]
    public void CodepointListsAreReadAsRanges(string text, int[] expected)
    {
        var path = Path.Combine(Crowdmerge.TempDir("cp"), "list.txt");
        File.WriteAllText(path, text);
        Assert.Equal(expected, GameFont.ReadCodepoints(path));
    }

    /// <summary>
    /// In turn: a range that runs backwards, digits that are not hexadecimal, and a list with no
    /// codepoints at all.
    /// </summary>
    [Theory]
    [InlineData("U+0043-0041\n")]
    [InlineData("U+ZZZZ\n")]
    [InlineData("# nothing\n")]
    public void BadCodepointListsNameTheProblem(string text)
    {
        var path = Path.Combine(Crowdmerge.TempDir("cp"), "list.txt");
        File.WriteAllText(path, text);
        var e = Assert.Throws<FormatException>(() => GameFont.ReadCodepoints(path));
        Assert.Contains("list.txt", e.Message);
    }

    [Fact]
    public unsafe void FontSubsetHasAGlyphForEveryListedCodepoint()
    {
        var cps = GameFont.ReadCodepoints(Path.Combine(FontsDir, GameFont.CodepointFile));
        // One codepoint the subset surely lacks shows that a missing glyph is noticed.
        var probe = cps.Append(0x4E00).ToArray();
        var bytes = File.ReadAllBytes(Path.Combine(FontsDir, GameFont.FontFile));
        var missing = new List<string>();
        // Raylib receives raw pointers, so both arrays stay pinned for the whole block.
        fixed (byte* b = bytes)
        fixed (int* c = probe)
        {
            var glyphs = Raylib.LoadFontData(b, bytes.Length, 32, c, probe.Length, FontType.Default);
            Assert.True(glyphs != null, "Raylib could not read the font");
            for (int i = 0; i < probe.Length; i++)
            {
                // Space and no-break space have no pixels, so an empty image is no sign that they
                // are missing.
                bool blank = probe[i] == 0x20 || probe[i] == 0xA0;
                if (!blank && (glyphs[i].AdvanceX <= 0 || glyphs[i].Image.Width <= 0)) missing.Add($"U+{probe[i]:X4}");
            }
            Raylib.UnloadFontData(glyphs, probe.Length);
        }
        // Exact equality fails both when a listed glyph is missing and when the probe's absence
        // goes unnoticed.
        Assert.Equal(new[] { "U+4E00" }, missing);
    }

    private sealed class ErrorSink : Engine.ILogSink
    {
        public readonly List<string> errors = new();
        public void Write(Engine.LogLevel level, string message) { if (level == Engine.LogLevel.Error) errors.Add(message); }
    }

    [Fact]
    public unsafe void TheFontIsRasterisedWithoutAWindowWithAPlaceInTheAtlasForEveryGlyph()
    {
        var sink = new ErrorSink();
        var log = new Engine.Log();
        log.AddSink(sink);
        var prepared = GameFont.Prepare(FontsDir, log);

        Assert.NotNull(prepared);
        Assert.Empty(sink.errors);
        int count = GameFont.ReadCodepoints(Path.Combine(FontsDir, GameFont.CodepointFile)).Length;
        Assert.Equal(count, prepared.glyphCount);
        var atlas = prepared.atlas;
        Assert.True(atlas.Width > 0 && atlas.Height > 0);
        for (int i = 0; i < count; i++)
        {
            var r = prepared.recs[i];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height, $"glyph {i} lies outside the atlas");
            // Equal widths show that rectangle i belongs to glyph i.
            Assert.Equal((int)r.Width, prepared.glyphs[i].Image.Width);
        }
        // The atlas image, glyph data and rectangles are unmanaged memory, which the garbage
        // collector does not free.
        Raylib.UnloadImage(atlas);
        Raylib.UnloadFontData(prepared.glyphs, count);
        Raylib.MemFree(prepared.recs);
    }

    [Fact]
    public void AFolderWithoutTheFontIsLoggedAndPreparesNothing()
    {
        var sink = new ErrorSink();
        var log = new Engine.Log();
        log.AddSink(sink);

        Assert.Null(GameFont.Prepare(Crowdmerge.TempDir("nofont"), log));
        Assert.Single(sink.errors, e => e.Contains(GameFont.FontFile, StringComparison.Ordinal));
    }
}
