namespace Game.Core;

/// <summary>
/// Arithmetic for the record's gold and counters that stops at the ends of an int instead of wrapping:
/// a balance or a count near the top that grows stays at the top, and a price worked out from a huge
/// purchase count stays the highest price instead of turning negative.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Subtract(int a, int b) => Clamp((long)a - b);

    /// <summary><paramref name="value"/> limited to the range of an int.</summary>
    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary><paramref name="value"/> times <paramref name="factor"/>, truncated towards zero, limited to the range of an int.</summary>
    public static int Times(float factor, int value)
    {
        // Multiplied as floats, as the plain product would be; only the conversion is guarded.
        double product = Math.Truncate((double)(factor * value));
        if (double.IsNaN(product)) return 0;
        return (int)Math.Clamp(product, int.MinValue, int.MaxValue);
    }
}
