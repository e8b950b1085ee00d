using System.Globalization;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The game's font: the Noto Sans SC subset shipped in assets/fonts, loaded at a large size with exactly
/// the codepoints listed in assets/fonts/codepoints.txt (the list the subset was cut from).
/// </summary>
public static class GameFont
{
    public const string FontFile = "NotoSansSC-subset.otf";
    public const string CodepointFile = "codepoints.txt";
    /// <summary>Pixel size of the glyph atlas; text is drawn scaled down from it.</summary>
    public const int AtlasSize = 96;

    /// <summary>
    /// Loads the font from <paramref name="fontsDir"/>. When the font or its codepoint list is missing or
    /// unreadable, logs an error and returns Raylib's default font (which has no CJK glyphs).
    /// Needs an open window.
    /// </summary>
    public static Font Load(string fontsDir, Log log) => Finish(Prepare(fontsDir, log), log);

    /// <summary>
    /// Reads the font and rasterises its glyph atlas; needs no window, so it can run on a worker while the
    /// window opens. Null (with the error logged) when the font cannot be used.
    /// </summary>
    public static unsafe PreparedFont? Prepare(string fontsDir, Log log)
    {
        var path = Path.Combine(fontsDir, FontFile);
        int[] codepoints;
        byte[] file;
        try
        {
            if (!File.Exists(path)) throw new FileNotFoundException("not found", path);
            codepoints = ReadCodepoints(Path.Combine(fontsDir, CodepointFile));
            file = BoundedFile.ReadAllBytes(path, 64L * 1024 * 1024);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            log.Error($"Font: cannot use {path} ({e.Message}); drawing with the default font, which lacks CJK glyphs");
            return null;
        }
        // The same steps, with the same padding and packing, as the library's own loader; only the
        // texture is left for the window.
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            log.Error($"Font: Raylib could not load {path}; drawing with the default font");
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new PreparedFont(path, glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// Makes the font's texture from a prepared atlas (on the window's thread); Raylib's default font when
    /// <paramref name="prepared"/> is null or the texture cannot be made.
    /// </summary>
    public static unsafe Font Finish(PreparedFont? prepared, Log log)
    {
        if (prepared == null) return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = prepared.glyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = prepared.glyphs,
            Recs = prepared.recs,
            Texture = Raylib.LoadTextureFromImage(prepared.atlas),
        };
        Raylib.UnloadImage(prepared.atlas);
        // Text is drawn from the texture alone: the glyphs' own pictures (some 4 MB at this size) go.
        for (int i = 0; i < prepared.glyphCount; i++)
        {
            Raylib.UnloadImage(prepared.glyphs[i].Image);
            prepared.glyphs[i].Image = default;
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Error($"Font: Raylib could not load {prepared.path}; drawing with the default font");
            Raylib.UnloadFont(font);
            return Raylib.GetFontDefault();
        }
        FixBlankAdvance(font, 0xA0, 0x20);
        // Mipmaps would look a little smoother at small sizes but cost ~150 ms at start-up in software GL.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        log.Info($"Font: loaded {FontFile} with {font.GlyphCount} glyphs at {AtlasSize} px");
        return font;
    }

    /// <summary>Room left around each glyph in the atlas (the library's default for outline fonts).</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// Gives a glyph without an outline (the no-break space) the advance of <paramref name="like"/>;
    /// Raylib leaves it 0, which would make it take no room.
    /// </summary>
    private static unsafe void FixBlankAdvance(Font font, int codepoint, int like)
    {
        int i = Raylib.GetGlyphIndex(font, codepoint), j = Raylib.GetGlyphIndex(font, like);
        if (font.Glyphs[i].Value != codepoint || font.Glyphs[j].Value != like || font.Glyphs[i].AdvanceX != 0) return;
        font.Glyphs[i].AdvanceX = font.Glyphs[j].AdvanceX;
    }

    /// <summary>
    /// Reads a codepoint list: one "U+XXXX" or "U+XXXX-YYYY" per line, '#' starting a comment.
    /// Throws <see cref="FormatException"/> naming the line for anything else.
    /// </summary>
    public static int[] ReadCodepoints(string path)
    {
        var list = new List<int>();
        var lines = BoundedFile.ReadAllLines(path, 1024 * 1024);
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int dash = line.IndexOf('-');
            int first = ParseCodepoint(dash < 0 ? line : line[..dash], path, n);
            int last = dash < 0 ? first : ParseCodepoint(line[(dash + 1)..], path, n);
            if (last < first) throw new FormatException($"{Path.GetFileName(path)} line {n + 1}: range runs backwards");
            for (int c = first; c <= last; c++) list.Add(c);
        }
        list.Sort();
        int w = 0;
        for (int i = 0; i < list.Count; i++) if (w == 0 || list[i] != list[w - 1]) list[w++] = list[i];
        list.RemoveRange(w, list.Count - w);
        if (list.Count == 0) throw new FormatException($"{Path.GetFileName(path)} lists no codepoints");
        return list.ToArray();
    }

    private static int ParseCodepoint(string text, string path, int line)
    {
        text = text.Trim();
        if (text.StartsWith("U+", StringComparison.OrdinalIgnoreCase)) text = text[2..];
        if (int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int c) && c >= 0 && c <= 0x10FFFF)
            return c;
        throw new FormatException($"{Path.GetFileName(path)} line {line + 1}: '{text}' is not a codepoint");
    }
}
