using Engine;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.ArenaGrid;

/// <summary>
/// Sits on a soldier's picking collider (on the "SoldierRaycastArena" layer) and names the soldier it
/// belongs to. The arena input finds the soldier from the collider it hits.
/// </summary>
public sealed class ColliderRaycastArena : Component
{
    public SoldierBase? soldierScript;
}
