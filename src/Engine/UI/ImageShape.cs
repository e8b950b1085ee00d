namespace Engine.UI;

/// <summary>
/// What an <see cref="Image"/> draws. The game ships no bitmaps: the plain shapes take the image's
/// colour, and the icons are drawn procedurally in their own palette, multiplied by the image's colour
/// (white shows them as designed). Icons keep their proportions: they fill the largest square centred
/// in the rectangle.
/// </summary>
public enum ImageShape
{
    /// <summary>A plain rectangle.</summary>
    Rect,
    /// <summary>A rectangle with rounded corners of <see cref="Image.cornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>An elliptical ring; its thickness is <see cref="Image.ringThickness"/> of the radius.</summary>
    Ring,
    Coin,
    Key,
    Star,
    Sword,
    Bow,
    /// <summary>A rounded triangle pointing right.</summary>
    Play,
    /// <summary>A cross.</summary>
    Close,
    /// <summary>A tick.</summary>
    Check,
    Lock,
    Gear,
    Chest,
    Heart,
    Shield,
    /// <summary>A pointing hand, for tutorials.</summary>
    Hand,
    /// <summary>A wrapped present.</summary>
    Gift,
    /// <summary>A film-screen with a play mark: "watch an advertisement".</summary>
    Video,
    /// <summary>A coloured prize wheel.</summary>
    Wheel,
    /// <summary>An arrow pointing right.</summary>
    Arrow,
    Speaker,
    /// <summary>A music note.</summary>
    Note,
    /// <summary>A head-and-shoulders figure.</summary>
    Person,
    Plus,
    Crown,
}
