using Game.Core;

namespace Game.Data;

/// <summary>
/// One soldier template of the soldier catalogue (assets/soldiers.json): the fighting values of one
/// type at one merge level, and how it looks. Field names follow the soldier component where it has
/// them (<see cref="health"/>, <see cref="damage"/>, <see cref="rangeAttack_Melee"/>,
/// <see cref="v_ProjectTile"/>, <see cref="intervalAttack"/>).
/// </summary>
public sealed class SoldierStats
{
    /// <summary>"Melee" or "Range".</summary>
    public string type = "";
    public int level;
    /// <summary>Name shown in the roster.</summary>
    public string name = "";
    /// <summary>Full hit points.</summary>
    public int health;
    /// <summary>Hit points one hit removes.</summary>
    public int damage;
    /// <summary>Melee only: reach of a hit, world units. Ranged soldiers fire at any distance and leave it at 0.</summary>
    public float rangeAttack_Melee;
    /// <summary>Range only: projectile speed, world units per second. Melee soldiers leave it at 0.</summary>
    public float v_ProjectTile;
    /// <summary>Seconds between the end of one attack and the start of the next.</summary>
    public float intervalAttack = 0.75f;
    /// <summary>Radius of the soldier's crowd agent, so bigger soldiers keep further apart.</summary>
    public float agentRadius;
    /// <summary>Model size; level 1 is 1.</summary>
    public float scale = 1f;
    /// <summary>Armour colour of the player's soldier of this level, "#RRGGBB". Equal levels share a colour across types, so pairs to merge stand out.</summary>
    public string armourColor = "";
    /// <summary>Armour colour of an enemy of this level, "#RRGGBB": a darker shade, worn with the enemy team colour.</summary>
    public string enemyArmourColor = "";
    /// <summary>Weapon model, one of the catalogue's MeleeWeapons or the catalogue's RangeWeapons.</summary>
    public string weapon = "";
    /// <summary>Head gear, one of the catalogue's Helmets.</summary>
    public string helmet = "";
    /// <summary>Range only: what it shoots, one of the catalogue's Projectiles; empty for melee.</summary>
    public string projectile = "";
    /// <summary>Portrait drawn in the roster and the new-soldier popup: a badge with this glyph on the level colour.</summary>
    public string icon = "";

    /// <summary>Damage per second, counting the interval between attacks.</summary>
    public float DamagePerSecond() => intervalAttack > 0f ? damage / intervalAttack : 0f;

    /// <summary>The parsed type; only meaningful once the catalogue has passed its checks.</summary>
    public SoldierType SoldierKind() => LevelTags.ParseSoldierType(type) ?? SoldierType.Melee;
}
