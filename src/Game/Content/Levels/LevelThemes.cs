namespace Game.Content.Levels;

/// <summary>The looks a level's ground and scenery may take; a level names one of them as its theme.</summary>
public static class LevelThemes
{
    public static readonly string[] Known = { "meadow", "forest", "desert", "canyon", "snow", "volcano", "night" };

    public static bool IsKnown(string theme) => Array.IndexOf(Known, theme) >= 0;
}
