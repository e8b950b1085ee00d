using Game.Core;

namespace Game.Data;

/// <summary>
/// The tags a level file may give its road objects, what each one is, and the triggers a scene builder
/// makes from it. Every road object is a trigger (or a set of triggers) told apart by its tag; the
/// runners react to the tag, so the names below are the ones the run code compares against.
///
/// <code>
/// tag                 fields used                          builder makes
/// Gate                value, pair, width                   a "Gate" trigger with a MultiGate; two gates with one pair id point at each other
/// Trap                width, length                        a "Trap" trigger that kills
/// Fall                width, length                        a hole with a "Fall" trigger (full road width unless narrowed)
/// Linh_Cam_Tu         -                                    the prisoner: a "Linh_Cam_Tu" trigger with a Linh_Cam_tu component
/// Be_Nhay_Cao         width, length                        a jump pad trigger
/// TNT                 width, radius, hidden, revealAt      charges at side -/+ 1.76 behind one "TNT" trigger; when hidden, a
///                                                          "TriggerActiveHideTrap" across the road at revealAt reveals them
/// Duong_Cut           length, bridgeWidth, revealAt        a road cut across the whole road: a "Fall" trigger over the whole gap
///                                                          (triggerFall_All) and "Fall" triggers outside the bridge on both edges
///                                                          (triggerFall_l/_r, hidden until the cut closes); a "TriggerActiveHideTrap"
///                                                          across the road at revealAt swings the bridge shut
/// Con_Duong_Tren_Cao  length, height                       a raised road from at to at + length over the whole width: a
///                                                          "TriggerJumpHigh" across the road at at (ground = the raised surface)
///                                                          and a "TriggerJumpDown" across the road at at + length
/// Key                 -                                    a "Key" trigger
/// Soldier             type, level                          a free soldier (tag "Soldier", not yet captured) standing on the road
/// </code>
///
/// Every tag uses at and side (Duong_Cut and Con_Duong_Tren_Cao always span the whole road, side 0).
/// Objects placed between the two ends of a raised road stand on it, at its height.
/// </summary>
public static class LevelTags
{
    public const string Gate = "Gate";
    public const string Trap = "Trap";
    public const string Fall = "Fall";
    public const string Prisoner = "Linh_Cam_Tu";
    public const string JumpPad = "Be_Nhay_Cao";
    public const string Tnt = "TNT";
    public const string RoadCut = "Duong_Cut";
    public const string RaisedRoad = "Con_Duong_Tren_Cao";
    public const string Key = "Key";
    public const string Soldier = "Soldier";

    /// <summary>Trigger tags that only builders make (from TNT, Duong_Cut and Con_Duong_Tren_Cao); not valid in a file.</summary>
    public const string RevealTrigger = "TriggerActiveHideTrap";
    public const string RampUpTrigger = "TriggerJumpHigh";
    public const string RampDownTrigger = "TriggerJumpDown";

    /// <summary>Every tag a level file may use, in the order of the table above.</summary>
    public static readonly string[] Known =
        { Gate, Trap, Fall, Prisoner, JumpPad, Tnt, RoadCut, RaisedRoad, Key, Soldier };

    /// <summary>Half-width of the band the crowd is steered in: the outermost runners stop at 2.5 either side.</summary>
    public const float SteeringBand = 2.5f;
    /// <summary>Lateral offset of each TNT charge from the TNT's centre.</summary>
    public const float TntChargeOffset = 1.76f;
    /// <summary>Height above the road at which runners run; a ramp down lands them here.</summary>
    public const float RunnerHeight = 0.62f;
    /// <summary>A jump pad's hop: this high above the height the runner left from...</summary>
    public const float JumpHeight = 3f;
    /// <summary>...reached in this many seconds...</summary>
    public const float JumpUpTime = 0.4f;
    /// <summary>...and back down in this many.</summary>
    public const float JumpDownTime = 0.6f;
    /// <summary>Seconds a jump pad keeps a runner in the air.</summary>
    public const float JumpAirTime = JumpUpTime + JumpDownTime;
    /// <summary>The crowd's speed setting along the path (its real speed is a little higher, see <see cref="LevelRoute.RunSpeed"/>).</summary>
    public const float CrowdSpeed = 3f;
    /// <summary>Most keys one level may hold: the key bar shows three.</summary>
    public const int MaxKeysPerLevel = 3;

    public static bool IsKnown(string tag) => Array.IndexOf(Known, tag) >= 0;

    /// <summary>True for the two tags that always span the whole road.</summary>
    public static bool IsFullWidth(string tag) => tag is RoadCut or RaisedRoad;

    /// <summary>"Melee" or "Range" as a <see cref="SoldierType"/>; null for any other text.</summary>
    public static SoldierType? ParseSoldierType(string text) => text switch
    {
        "Melee" => SoldierType.Melee,
        "Range" => SoldierType.Range,
        _ => null,
    };

    /// <summary>Width an object of this tag takes when its file leaves it at 0.</summary>
    public static float DefaultWidth(string tag, float roadHalfWidth) => tag switch
    {
        Gate => 2.6f,
        Trap => 1.6f,
        Fall or RoadCut or RaisedRoad => roadHalfWidth * 2f,
        Prisoner => 1.0f,
        JumpPad => 2.0f,
        Tnt => 2f * TntChargeOffset + 0.7f,
        Key => 0.8f,
        Soldier => 0.6f,
        _ => 1.0f,
    };

    /// <summary>Length an object of this tag takes when its file leaves it at 0 (a raised road has none: its file must say).</summary>
    public static float DefaultLength(string tag) => tag switch
    {
        Gate => 0.3f,
        Trap => 1.2f,
        Fall => 2.0f,
        Prisoner => 1.0f,
        JumpPad => 1.0f,
        Tnt => 1.0f,
        RoadCut => 3.0f,
        Key => 0.8f,
        Soldier => 0.6f,
        _ => 0f,
    };

    public const float DefaultTntRadius = 1.5f;
    public const float DefaultRaisedHeight = 1.5f;
    public const float DefaultBridgeWidth = 3.0f;
}
