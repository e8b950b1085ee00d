/*
 * Checks the icon that GameIcon paints, first as raw RGBA pixels and then as files on disk. The
 * pixel test turns each landmark into a pixel position, names the colour there with Kind and
 * compares the two names. The file test has WriteThemeFolder fill a temporary folder, loads each
 * theme PNG through Raylib, then walks the ICO file's directory by hand and matches its images
 * with those PNGs.
 */
using Raylib_cs;

namespace Desktop.Tests;

public class GameIconTests
{
    // Points of the icon's square (-1 to 1, y up) and what lies there: outside the rounded tile, the sky of
    // the tile, the gold rim of the shield, its red field, the front soldier's body.
    private static readonly (float x, float y, string what)[] Landmarks =
    {
        (-0.985f, 0.985f, "clear"),
        (0.985f, -0.985f, "clear"),
        (-0.85f, 0f, "sky"),
        (0.63f, 0.4f, "gold"),
        (0f, 0.5f, "red"),
        (0f, -0.55f, "red"),
        (0f, -0.78f, "gold"),
        (0f, -0.16f, "cream"),
    };

    /// <summary>
    /// Alpha is judged first, so the colour tests only see opaque pixels. The bounds are loose to
    /// allow for shading, and a colour that fits none comes back as hex for the failure message.
    /// </summary>
    private static string Kind(byte r, byte g, byte b, byte a)
    {
        if (a == 0) return "clear";
        if (a < 255) return "edge";
        if (b > 200 && r < 100) return "sky";
        if (r > 220 && g > 170 && b < 110) return "gold";
        if (r > 180 && g < 120 && b < 120) return "red";
        if (r > 230 && g > 220 && b > 190) return "cream";
        return $"#{r:X2}{g:X2}{b:X2}";
    }

    [Theory]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(512)]
    public void EverySizeShowsTheShieldAndItsCrowdInTheirPlaces(int size)
    {
        var rgba = GameIcon.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);
        foreach (var (x, y, what) in Landmarks)
        {
            // Maps -1..1 to a pixel index: at size 32, x = -0.85 gives 0.075 * 32 = 2.4, so column
            // 2. The row uses 1 - y because rows run downwards, so y = 0.5 gives row 8.
            int px = Math.Clamp((int)((x + 1f) / 2f * size), 0, size - 1);
            int py = Math.Clamp((int)((1f - y) / 2f * size), 0, size - 1);
            int i = (py * size + px) * 4;
            Assert.True(Kind(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) == what,
                $"at ({x}, {y}) of the {size} px icon: {Kind(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3])}, expected {what}");
        }
        // The tile's rounded edge is smoothed: a row through the middle runs from clear through part-covered pixels to opaque.
        int row = size / 2 * size * 4;
        var alphas = Enumerable.Range(0, size).Select(x => rgba[row + x * 4 + 3]).ToArray();
        Assert.InRange(alphas[0], 0, 127);
        Assert.Equal(255, alphas[size / 2]);
        Assert.True(alphas.Any(a => a is > 0 and < 255), "no smoothed edge");
    }

    [Fact]
    public unsafe void TheThemeFolderAndTheWindowsIconHoldEverySizeAsPng()
    {
        var dir = Crowdmerge.TempDir("icons");
        var files = GameIcon.WriteThemeFolder(dir);
        foreach (int size in GameIcon.ThemeSizes)
        {
            var path = Path.Combine(dir, $"{size}x{size}", "apps", "crowdmerge.png");
            Assert.Contains(path, files);
            var image = Raylib.LoadImage(path);
            try { Assert.Equal((size, size), (image.Width, image.Height)); }
            finally { Raylib.UnloadImage(image); }
        }

        // An ICO file starts with a 6-byte header (reserved 0, type 1, image count), followed by
        // one 16-byte entry per image, all little-endian.
        var ico = File.ReadAllBytes(Path.Combine(dir, "crowdmerge.ico"));
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BitConverter.ToUInt16(ico, 4);
        Assert.Equal(GameIcon.IcoSizes.Length, count);
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            int e = 6 + 16 * i;
            // The width is a single byte, so 256 is stored as 0.
            int size = ico[e] == 0 ? 256 : ico[e];
            Assert.Equal(GameIcon.IcoSizes[i], size);
            int length = BitConverter.ToInt32(ico, e + 8), offset = BitConverter.ToInt32(ico, e + 12);
            Assert.Equal(end, offset); // the images follow one another
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, ico[offset..(offset + 4)]);
            // Byte equality also requires each ICO size to have its own PNG in the theme folder.
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, $"{size}x{size}", "apps", "crowdmerge.png")), ico[offset..(offset + length)]);
            end = offset + length;
        }
        // Nothing may follow the last image.
        Assert.Equal(ico.Length, end);
    }
}
