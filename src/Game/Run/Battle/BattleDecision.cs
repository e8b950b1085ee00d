using Game.ArenaGrid;
using Game.Run.Soldiers;

namespace Game.Run.Battle;

/// <summary>The rule that ends a battle, run after every death in it.</summary>
public static class BattleDecision
{
    /// <summary>
    /// Lost when no soldier of <paramref name="soldiers"/> lives, even if no enemy lives either; won
    /// when some do and no soldier of <paramref name="enemies"/> lives; otherwise the battle goes on.
    /// </summary>
    public static BattleResult Decide(List<SoldierBase> soldiers, List<SoldierBase> enemies)
    {
        if (!Arena.AnyAlive(soldiers)) return BattleResult.Lost;
        if (!Arena.AnyAlive(enemies)) return BattleResult.Won;
        return BattleResult.GoesOn;
    }
}
