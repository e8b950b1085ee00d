using Game.Core;

namespace Game.Data;

/// <summary>
/// One object on a level's road. Where it goes: <see cref="at"/> is the distance along the run path
/// (world units from the first waypoint, measured along the curve, see <see cref="LevelRoute"/>)
/// where the crowd reaches the object's near edge, <see cref="side"/> the offset of its centre across
/// the road (positive to the right of the running direction, 0 on the centre line). The object
/// reaches <see cref="length"/> further along the road and is <see cref="width"/> wide.
///
/// <see cref="tag"/> says what it is (see <see cref="LevelTags"/> for the list, the fields each one
/// uses and the triggers a builder makes from it). Fields a tag does not use must stay at their
/// defaults; a width, length, radius, height or bridge width left at 0 takes the tag's default when
/// the level is read, so code that consumes a loaded level always sees the real size.
/// </summary>
public sealed class LevelObject
{
    public string tag = "";
    public float at;
    public float side;
    public float length;
    public float width;

    /// <summary>Gate: runners added (positive) or taken (negative); 0 only closes the gate.</summary>
    public int value;
    /// <summary>Gate: the id shared by the two gates of a pair; passing one closes both. Null for a lone gate.</summary>
    public string? pair;

    /// <summary>TNT: the charges stay hidden (and harmless) until the crowd crosses <see cref="revealAt"/>.</summary>
    public bool hidden;
    /// <summary>Hidden TNT and road cut: distance of the reveal trigger across the road, before <see cref="at"/>.</summary>
    public float? revealAt;
    /// <summary>TNT: blast radius around each of the two charges.</summary>
    public float radius;

    /// <summary>Raised road: world height of its surface (the landing height of the ramp).</summary>
    public float height;
    /// <summary>Road cut: width of the bridge once it has swung shut; runners outside it fall.</summary>
    public float bridgeWidth;

    /// <summary>Free soldier: "Melee" or "Range".</summary>
    public string type = "";
    /// <summary>Free soldier: merge level, 1 to 9.</summary>
    public int level;

    /// <summary>Distance along the road where the object ends.</summary>
    public float EndAt() => at + length;

    /// <summary>Gate: the label its panel shows, "+5" for gates that add, "-3" or "0" for the others.</summary>
    public string GateText() => value >= 1 ? "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Gate: true when the panel is blue (adds runners), false when red.</summary>
    public bool IsBlueGate() => value >= 1;

    /// <summary>Free soldier: the parsed type; only meaningful once the level has passed the validator.</summary>
    public SoldierType SoldierKind() => LevelTags.ParseSoldierType(type) ?? SoldierType.Melee;
}
