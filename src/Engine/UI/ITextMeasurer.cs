namespace Engine.UI;

/// <summary>
/// Measures text for layout and wrapping. The engine has no font of its own: the desktop host sets one
/// backed by its real font (<see cref="EventSystem.textMeasurer"/>); headless runs use
/// <see cref="MonospaceTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The width of <paramref name="text"/> drawn on one line at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}
