using Engine;

namespace Game.Content.UI;

/// <summary>
/// The game's colours, so every screen shares one look. The button colours are dark enough for white text
/// on them to read at 4.5 : 1 or better, and Gray for small text on the cream cards.
/// </summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.Hex("#3FA9F5");
    public static readonly Color SkyBottom = Color.Hex("#9EDCFF");
    public static readonly Color Night = Color.Hex("#14213D");
    public static readonly Color NightLight = Color.Hex("#25386B");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldDark = Color.Hex("#B86E00");
    public static readonly Color Cream = Color.Hex("#FFF6E0");
    public static readonly Color Ink = Color.Hex("#1B1B2F");
    public static readonly Color Blue = Color.Hex("#2A6FD6");
    public static readonly Color Red = Color.Hex("#C93C3C");
    public static readonly Color Green = Color.Hex("#1B7F43");
    public static readonly Color Shade = new(0, 0, 0, 0.35f);
    public static readonly Color White = Color.white;
    public static readonly Color Gray = Color.Hex("#5E6478");
    /// <summary>Small print on the cream cards: quieter than Ink, still 5.8 : 1 against the cream.</summary>
    public static readonly Color InkSoft = Color.Hex("#5B6075");
    // Materials of the world: armour and blades, crates and shafts; Gold is shared with the screens.
    public static readonly Color Steel = Color.Rgb(200, 206, 214);
    public static readonly Color Wood = Color.Rgb(176, 120, 66);
    public static readonly Color WoodDark = Color.Rgb(120, 78, 40);
}
