/*
 * Ends the level when a soldier's death, on entering this state, settles the battle between the
 * arena's two lists.
 */
using Game.ArenaGrid;
using Game.Flow;
using Game.Run.Battle;

namespace Game.Run.Soldiers;

public partial class SoldierBase_DieBattleState
{
    private partial void DecideBattle(SoldierBase s)
    {
        var arena = Arena.ins;
        if (!Engine.EngineObject.Alive(arena) || !LevelManager.Exists) return;
        var lm = LevelManager.ins;
        // Any other result calls nothing, so the level runs on and the next death decides again.
        switch (BattleDecision.Decide(arena!.soldiersInArena, arena.enemyInArena))
        {
            case BattleResult.Lost:
                lm.LOSE();
                break;
            case BattleResult.Won:
                lm.WinAtEndOfFrame();
                break;
        }
    }
}
