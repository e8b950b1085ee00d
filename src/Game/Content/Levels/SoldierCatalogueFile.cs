using Game.Data;

namespace Game.Content.Levels;

/// <summary>
/// The content of assets/soldiers.json: the two team colours and, for each type, the templates of
/// levels 1 to 9 in level order.
/// </summary>
public sealed class SoldierCatalogueFile
{
    /// <summary>Team colour of the player's side (cape, shield rim, health bar), "#RRGGBB".</summary>
    public string playerTeamColor = "";
    /// <summary>Team colour of the enemies, "#RRGGBB"; clearly different from the player's.</summary>
    public string enemyTeamColor = "";
    public List<SoldierStats> melee = new();
    public List<SoldierStats> range = new();
}
