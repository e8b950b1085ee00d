using Game.Core;

namespace Game.Data;

/// <summary>
/// The tags a level file gives its road objects and the tags of the triggers their builders make, with the
/// road's shared measures. Each kind of road object (what it reads, its checks, how it is built and what its
/// triggers do) is described once, by its kind in Content/Kinds; the run compares trigger tags against
/// these constants only. Every tag uses at and side; objects placed between the two ends of a raised road
/// stand on it, at its height.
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

    /// <summary>"Melee" or "Range" as a <see cref="SoldierType"/>; null for any other text.</summary>
    public static SoldierType? ParseSoldierType(string text) => text switch
    {
        "Melee" => SoldierType.Melee,
        "Range" => SoldierType.Range,
        _ => null,
    };
}
