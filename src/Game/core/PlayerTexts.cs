using Game.Core.Strings;

namespace Game.Core;

/// <summary>
/// Player-facing texts written by code rather than by a layout (tutorial hints, button labels, settings rows,
/// consent notes), read from the string table of the language chosen each time they are asked for.
/// </summary>
public static class PlayerTexts
{
    // Consent dialog
    public static string ConsentAgeNeeded => GameStrings.Get("consent.age_needed");
    public static string ConsentNoPolicyAddress => GameStrings.Get("consent.no_policy");

    // Arena buttons
    public const string MergeAllKey = "hud.merge_all";
    public static string MergeAll => GameStrings.Get(MergeAllKey);

    // Tutorial hands
    public static string HintSteer => GameStrings.Get("hint.steer");
    public static string HintBuy => GameStrings.Get("hint.buy");
    public static string HintMerge => GameStrings.Get("hint.merge");
    public static string HintFight => GameStrings.Get("hint.fight");

    // Settings popup
    public const string SettingSteeringKey = "settings.steering";
    public static string SettingSteering => GameStrings.Get(SettingSteeringKey);
    private static readonly string[] SteeringStepKeys =
        { "settings.steering.slow", "settings.steering.gentle", "settings.steering.normal", "settings.steering.quick", "settings.steering.direct" };
    /// <summary>The steering sensitivity steps, slowest first; the middle one is the tuned gain.</summary>
    public static string[] SteeringSteps => Array.ConvertAll(SteeringStepKeys, GameStrings.Get);

    // Roster: the HEROES button and its popup
    public static string RosterName => GameStrings.Get("hud.heroes");
}
