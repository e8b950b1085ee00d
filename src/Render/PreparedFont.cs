using Raylib_cs;

namespace Render;

/// <summary>The game's font read and rasterised, waiting for a window to make its texture (see <see cref="GameFont.Finish"/>).</summary>
public sealed unsafe class PreparedFont
{
    internal PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image atlas)
    {
        this.path = path;
        this.glyphs = glyphs;
        this.recs = recs;
        this.glyphCount = glyphCount;
        this.atlas = atlas;
    }

    internal string path { get; }
    internal GlyphInfo* glyphs { get; }
    internal Rectangle* recs { get; }
    internal int glyphCount { get; }
    internal Image atlas { get; }
}
