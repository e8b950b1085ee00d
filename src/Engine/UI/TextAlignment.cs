namespace Engine.UI;

/// <summary>Where the lines of a <see cref="Text"/> sit in its rectangle: vertical position, then horizontal.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
