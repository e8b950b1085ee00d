namespace Engine.UI;

/// <summary>
/// An estimate of text width for runs without a font: every narrow character takes
/// <see cref="narrowWidth"/> of the size and every wide one (CJK and full-width forms) <see cref="wideWidth"/>.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    /// <summary>The shared default instance.</summary>
    public static readonly MonospaceTextMeasurer Default = new();

    public float narrowWidth = 0.55f;
    public float wideWidth = 1f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (char c in text) w += IsWide(c) ? wideWidth : narrowWidth;
        return w * fontSize;
    }

    /// <summary>True for characters drawn about one em wide and breakable anywhere (CJK, kana, Hangul, full-width forms).</summary>
    public static bool IsWide(char c) => c >= '\u2E80' && (c <= '\uD7FF' || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFF60') || (c >= '\uFFE0' && c <= '\uFFE6'));
}
