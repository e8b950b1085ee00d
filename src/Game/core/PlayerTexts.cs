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
    public const string SettingSteering = "STEERING";
    /// <summary>The steering sensitivity steps, slowest first; the middle one is the tuned gain.</summary>
    public static readonly string[] SteeringSteps = { "SLOW", "GENTLE", "NORMAL", "QUICK", "1 : 1" };

    // Roster: the HEROES button and its popup
    public const string RosterName = "HEROES";
}
