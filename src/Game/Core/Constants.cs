/*
 * Holds general tuning numbers, nearly all compile-time constants that other assemblies copy in
 * when built; ORIGINAL_TIME is read-only because a DateTime cannot be const, and it differs from
 * Constant.ORIGINAL_TIME, so the two are not interchangeable.
 */
namespace Game.Core;

/// <summary>General tuning constants; boot sets the target frame rate from <see cref="FRAME_RATE"/>.</summary>
public static class Constants
{
    public const int FRAME_RATE = 60;
    public const int LEVEL_EACH_THEME = 5;
    public const int TIME_GAMEPLAY = 30;
    public const int SECOND_REMOVEADS = 600;
    public const int MAX_LIFE = 5;
    public const int MINUTE_LIFE_RECOVERY = 30;
    public const int MAX_LEVEL_CHEST = 5;
    public const int MAX_STAR_CHEST = 200;
    public const float SCALE_ITEM_MULTIPLY = 1.05f;
    public static readonly DateTime ORIGINAL_TIME = new(2022, 9, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static int GET_MAX_LEVEL_CHEST() => MAX_LEVEL_CHEST;
}
