using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The game's icon, painted from shapes at any size: a shield on a sky-blue tile with three soldiers of a
/// crowd on its red field. The window gets it at start-up (<see cref="SetOnWindow"/>), and the packages get
/// it as PNG files (<see cref="WriteThemeFolder"/>, through <c>crowdmerge --write-icons DIR</c>).
/// Shapes are measured as signed distances (negative inside) in a square running from -1 to 1, y up, so each
/// pixel takes as much of a shape's colour as the shape covers of it, with no ragged edges at small sizes.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes shipped in the icon theme's folders.</summary>
    public static readonly int[] ThemeSizes = { 48, 64, 128, 256, 512 };
    /// <summary>The sizes handed to the window, for the title bar, the task bar and the switcher.</summary>
    public static readonly int[] WindowSizes = { 32, 48, 64, 128 };

    private static readonly Vector3 Outline = Rgb(0x1B, 0x1B, 0x2F);
    private static readonly Vector3 SkyTop = Rgb(0x3F, 0xA9, 0xF5);
    private static readonly Vector3 SkyBottom = Rgb(0x2F, 0x6F, 0xD8);
    private static readonly Vector3 Gold = Rgb(0xFF, 0xC8, 0x3D);
    private static readonly Vector3 FieldTop = Rgb(0xF0, 0x62, 0x62);
    private static readonly Vector3 FieldBottom = Rgb(0xC8, 0x3C, 0x3C);
    private static readonly Vector3 Cream = Rgb(0xFF, 0xF6, 0xE0);
    private static readonly Vector3 Steel = Rgb(0xB8, 0xC2, 0xD0);

    private static readonly Vector2[] Shield = ShieldOutline(1f);
    private static readonly Vector2[] Field = ShieldOutline(0.8f);

    // The crowd: one soldier in front, two a little behind and smaller.
    private static readonly (Vector2 at, float scale)[] Soldiers =
    {
        (new Vector2(-0.3f, 0.02f), 0.8f),
        (new Vector2(0.3f, 0.02f), 0.8f),
        (new Vector2(0f, -0.12f), 1f),
    };

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> pixels, 4 bytes each (R, G, B, A), rows from the top.</summary>
    public static byte[] Paint(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size));
        var rgba = new byte[size * size * 4];
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
            var (colour, alpha) = Shade(p, pixel);
            int i = (y * size + x) * 4;
            rgba[i] = ToByte(colour.X);
            rgba[i + 1] = ToByte(colour.Y);
            rgba[i + 2] = ToByte(colour.Z);
            rgba[i + 3] = ToByte(alpha);
        }
        return rgba;
    }

    // Layers from the back to the front, each laid over what is beneath by the share of the pixel it covers.
    private static (Vector3 colour, float alpha) Shade(Vector2 p, float pixel)
    {
        float tile = Box(p, Vector2.Zero, new Vector2(0.94f), 0.24f);
        float alpha = Cover(tile, pixel);
        if (alpha <= 0f) return (Vector3.Zero, 0f);
        float t = (1f - p.Y) / 2f;
        var c = Vector3.Lerp(SkyTop, SkyBottom, t);
        // A lighter band across the top of the tile, like the sky of the road.
        c = Over(c, Vector3.One, 0.12f * Cover(-(p.Y - 0.45f), pixel));

        float shield = Polygon(p, Shield) - 0.02f;
        c = Over(c, Outline, Cover(shield - 0.07f, pixel));
        c = Over(c, Gold, Cover(shield, pixel));
        float field = Polygon(p, Field);
        c = Over(c, Vector3.Lerp(FieldTop, FieldBottom, Math.Clamp((0.7f - p.Y) / 1.5f, 0f, 1f)), Cover(field, pixel));
        foreach (var (at, scale) in Soldiers)
        {
            float body = Soldier(p, at, scale);
            c = Over(c, Outline, Cover(body - 0.035f * scale, pixel));
            c = Over(c, Cream, Cover(body, pixel));
            // A steel helmet on each head.
            float helmet = Math.Max(Circle(p, at + new Vector2(0, 0.25f) * scale, 0.115f * scale), -(p.Y - (at.Y + 0.265f * scale)));
            c = Over(c, Steel, Cover(helmet, pixel));
        }
        return (c, alpha);
    }

    // A head above rounded shoulders.
    private static float Soldier(Vector2 p, Vector2 at, float k) =>
        Math.Min(Circle(p, at + new Vector2(0, 0.25f) * k, 0.11f * k),
                 Box(p, at + new Vector2(0, -0.04f) * k, new Vector2(0.15f, 0.15f) * k, 0.09f * k));

    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static Vector3 Over(Vector3 under, Vector3 colour, float share) => Vector3.Lerp(under, colour, share);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
    }

    // Distance to the nearest edge, negative inside (an even-odd count of the edges crossed to the right).
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float nearest = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[j]; var b = v[i];
            var ab = b - a;
            float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = Math.Min(nearest, Vector2.DistanceSquared(p, a + ab * h));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        float d = MathF.Sqrt(nearest);
        return inside ? -d : d;
    }

    // Flat top, straight sides, then curves meeting in a point, scaled about the shield's middle.
    private static Vector2[] ShieldOutline(float k)
    {
        var middle = new Vector2(0, 0.02f);
        var right = new List<Vector2> { new(0.7f, 0.74f), new(0.7f, 0.1f) };
        var c = new Vector2(0.66f, -0.5f); var tip = new Vector2(0, -0.84f);
        for (int i = 1; i <= 10; i++)
        {
            float t = i / 10f;
            right.Add((1 - t) * (1 - t) * right[1] + 2 * (1 - t) * t * c + t * t * tip);
        }
        var all = new List<Vector2>(right);
        for (int i = right.Count - 2; i >= 0; i--) all.Add(new Vector2(-right[i].X, right[i].Y));
        return all.Select(q => middle + (q - middle) * k).ToArray();
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Gives the open window the icon at <see cref="WindowSizes"/>, painted on <paramref name="painted"/> (size, pixels).</summary>
    public static unsafe void SetOnWindow(IReadOnlyList<(int size, byte[] rgba)> painted)
    {
        var images = new Image[painted.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[painted.Count];
        try
        {
            for (int i = 0; i < painted.Count; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(painted[i].rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = painted[i].size,
                    Height = painted[i].size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>Paints the sizes the window is given, for a worker to do while the window opens.</summary>
    public static IReadOnlyList<(int size, byte[] rgba)> PaintForWindow() => WindowSizes.Select(s => (s, Paint(s))).ToArray();

    /// <summary>
    /// Writes the icon into an icon theme's folder layout under <paramref name="dir"/>:
    /// <c>&lt;n&gt;x&lt;n&gt;/apps/crowdmerge.png</c> for each of <see cref="ThemeSizes"/>, and beside them
    /// <c>crowdmerge.ico</c> for the Windows program. Returns the files written.
    /// </summary>
    public static unsafe IReadOnlyList<string> WriteThemeFolder(string dir)
    {
        var written = new List<string>();
        foreach (int size in ThemeSizes)
        {
            var folder = Path.Combine(dir, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "crowdmerge.png");
            var rgba = Paint(size);
            fixed (byte* data = rgba)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write {path}");
            }
            written.Add(path);
        }
        var ico = Path.Combine(dir, "crowdmerge.ico");
        WriteIco(ico, IcoSizes.Select(n => (n, File.ReadAllBytes(Path.Combine(dir, $"{n}x{n}", "apps", "crowdmerge.png")))).ToArray());
        written.Add(ico);
        return written;
    }

    /// <summary>The sizes of the Windows icon file (the program's icon in the Explorer).</summary>
    public static readonly int[] IcoSizes = { 48, 64, 128, 256 };

    /// <summary>Writes a Windows icon file holding each image as PNG data (a size of 256 is written as 0, as the format wants).</summary>
    public static void WriteIco(string path, IReadOnlyList<(int size, byte[] png)> images)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
    }
}
