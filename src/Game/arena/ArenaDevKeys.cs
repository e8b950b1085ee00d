using Engine;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.ArenaGrid;

/// <summary>
/// Developer keys on the arena until the HUD's buttons exist: A skips the rest of the run (the crowd
/// arrives at the arena at once), F starts the battle, M and R buy a melee or a ranged soldier.
/// </summary>
public sealed class ArenaDevKeys : Behaviour
{
    public Key skipRunKey = Key.A;
    public Key fightKey = Key.F;
    public Key buyMeleeKey = Key.M;
    public Key buyRangeKey = Key.R;

    protected override void Update()
    {
        if (!LevelManager.Exists) return;
        var input = Host.Input;
        var state = LevelManager.ins.levelState;
        if (state == LevelState.RunMode)
        {
            if (input.GetKeyDown(skipRunKey)) SkipRun();
            return;
        }
        if (state != LevelState.ArenaMode) return;
        var arena = Arena.ins;
        if (!Alive(arena)) return;
        if (Controller.Exists && Controller.ins.isFightMode) return;
        if (input.GetKeyDown(fightKey)) arena!.StartBattle();
        else if (input.GetKeyDown(buyMeleeKey)) arena!.SpawnMelee();
        else if (input.GetKeyDown(buyRangeKey)) arena!.SpawnRanger();
    }

    private void SkipRun()
    {
        if (!Player.Exists) return;
        var player = Player.ins;
        if (player.tweener == null) player.StartRun();
        player.tweener?.Complete();
    }
}
