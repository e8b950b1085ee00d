/*
 * Holds a colour as four floats, with parsing, blending and comparison around them. Hex turns
 * digit pairs into bytes and hands them to Rgb, which divides by 255 and calls the constructor.
 * Components are stored as given, so out-of-range arguments or scaling can leave the 0–1 range.
 */
namespace Engine;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>A colour from 0–255 components, e.g. <c>Color.Rgb(255, 200, 0)</c>.</summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex text such as "#FFCC00" or "FFCC00AA".</summary>
    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        // Reads the two hex digits at i as one byte: "FFCC00" gives 255, 204 and 0. Fewer than six
        // digits make Substring throw.
        int v(int i) => Convert.ToInt32(hex.Substring(i, 2), 16);
        return Rgb(v(0), v(2), v(4), hex.Length >= 8 ? v(6) : 255);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathx.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    /// <summary>
    /// Scales red, green and blue but keeps alpha, so white * 0.5f is (0.5, 0.5, 0.5, 1).
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Compares exactly, with no tolerance, so colours computed by different routes can differ by a
    /// rounding error.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
