using System.Globalization;

namespace Game.Run;

/// <summary>Decimal texts of small whole numbers, made once each, so labels that follow a count build no strings while it repeats.</summary>
public static class NumberText
{
    private static string[] _cache = new string[256];

    public static string Of(int n)
    {
        if (n < 0 || n > 100_000) return n.ToString(CultureInfo.InvariantCulture);
        if (n >= _cache.Length) Array.Resize(ref _cache, Math.Max(n + 1, _cache.Length * 2));
        return _cache[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
