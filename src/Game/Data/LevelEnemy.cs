using Game.Core;

namespace Game.Data;

/// <summary>
/// One enemy of a level: its soldier type ("Melee" or "Range"), its merge level (1 to 9) and where it
/// stands, in arena-local units. Enemies face the player's grid (arena-local yaw 180). Health and
/// damage come from the soldier catalogue for that type and level.
/// </summary>
public sealed class LevelEnemy
{
    public string type = "";
    public int level;
    public LevelPoint pos = new();

    /// <summary>The parsed type; only meaningful once the level has passed the validator.</summary>
    public SoldierType SoldierKind() => LevelTags.ParseSoldierType(type) ?? SoldierType.Melee;
}
