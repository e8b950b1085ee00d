using Engine;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.ArenaGrid;

/// <summary>
/// The developer's shortcuts, on function keys away from the letters and arrows players steer with, working
/// only while cheats are on: F5 skips the rest of the run (the crowd arrives at the arena at once), F6 and F7
/// put a free melee or ranged soldier on the grid.
/// </summary>
public sealed class ArenaDevKeys : Behaviour
{
    public Key skipRunKey = Key.F5;
    public Key buyMeleeKey = Key.F6;
    public Key buyRangeKey = Key.F7;

    protected override void Update()
    {
        if (!LevelManager.Exists) return;
        bool cheats = GameManager.Exists && GameManager.ins.isCheat;
        if (!cheats) return;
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
        if (input.GetKeyDown(buyMeleeKey)) arena!.SpawnMelee();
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
