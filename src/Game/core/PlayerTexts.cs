namespace Game.Core;

/// <summary>
/// Player-facing texts added for the play-feel round (tutorial hints, button labels, settings rows,
/// consent notes), in one place so that a language table can take them over.
/// </summary>
public static class PlayerTexts
{
    // Consent dialog
    public const string ConsentAgeNeeded = "Tick the box to confirm your age, then tap AGREE.";
    public const string ConsentNoPolicyAddress = "The privacy policy page is not available in this version.";

    // Arena buttons
    public const string MergeAll = "MERGE ALL";

    // Tutorial hands
    public const string HintSteer = "Swipe to steer";
    public const string HintBuy = "Tap to buy a soldier";
    public const string HintMerge = "Drag a soldier onto its twin";
    public const string HintFight = "Tap FIGHT!";

    // Settings popup
    public const string SettingSteering = "Steering";
    public static readonly string[] SteeringSteps = { "Gentle", "Normal", "Quick", "Full" };

    // Roster: the HEROES button and its popup
    public const string RosterName = "HEROES";
}
