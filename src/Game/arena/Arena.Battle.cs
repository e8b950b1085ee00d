using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweens;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.ArenaGrid;

public sealed partial class Arena
{
    /// <summary>Seconds the arrived runners take to walk into their cells.</summary>
    public const float EnterTime = 0.5f;

    /// <summary>
    /// Brings the runners that reached the end of the road into the grid, in list order, each into the
    /// first empty cell of the fill order, facing the camera. A runner that finds the grid full is hidden
    /// and becomes one free melee purchase, whatever its type. The moves run on after the call; the
    /// soldiers already count as standing in their cells.
    /// </summary>
    // Runs once per level over the whole crowd, so it is compiled fully optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetupBattle(List<SoldierBase> soldiers)
    {
        var save = Save();
        // The grid only fills up in here: once it is full, the rest of the crowd needs no look at the cells.
        bool full = false;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (!Alive(s)) continue;
            int x = -1, y = -1;
            if (full || !FirstEmptyCell(out x, out y))
            {
                full = true;
                s.gameObject.SetActive(false);
                save.countFreeMelee = Saturating.Add(save.countFreeMelee, 1);
                continue;
            }
            var cell = matrixArena[x, y];
            cell.type = s.type;
            cell.level = s.level;
            // The grid belongs to the arena: runners leave the crowd's container for it.
            s.transform.SetParent(transform, true);
            s.transform.rotation = transform.rotation * FacingCamera;
            s.transform.TweenMove(StandPosition(x, y), EnterTime).SetEase(Ease.Linear);
            s.x = x;
            s.y = y;
            s.SwitchState(s.mergeState);
            if (s.col != null) s.col.isTrigger = true;
            AddPicker(s);
            soldiersInArena.Add(s);
        }
        CheckCanMerge();
    }

    /// <summary>
    /// Starts the fight: saves the layout (what the next level restores, whatever the outcome), switches
    /// the crowd agents on, ends the arena input, sends both sides into their fight state (the player's
    /// soldiers first) and hides the can-merge markers. A merge still settling completes first.
    /// </summary>
    public void StartBattle()
    {
        CompletePendingMerges();
        SaveSoldierInMatrix();
        if (LevelManager.Exists && LevelManager.ins.agentSystem != null) LevelManager.ins.agentSystem.SetActive(true);
        if (Controller.Exists) Controller.ins.isFightMode = true;
        Fight(soldiersInArena);
        Fight(enemyInArena);
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                SetActiveCanMerge(x, y, false);
    }

    private static void Fight(List<SoldierBase> side)
    {
        for (int i = 0; i < side.Count; i++)
        {
            var s = side[i];
            if (Alive(s)) s.SwitchState(s.fightState);
        }
    }

    /// <summary>The enemies' health now; killed enemies count 0.</summary>
    public int GetCurrentTotalEnemyHP() => SumHealth(enemyInArena);

    /// <summary>True when some soldier of <paramref name="list"/> is alive.</summary>
    public static bool AnyAlive(List<SoldierBase> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (Alive(s) && s.isAlive) return true;
        }
        return false;
    }

    /// <summary>
    /// Adds an enemy of the level to the arena: it joins <see cref="enemyInArena"/> and gets a picking
    /// collider, so that a press on it is seen (and moves nothing).
    /// </summary>
    public void AddEnemy(SoldierBase enemy)
    {
        enemy.isEnemy = true;
        AddPicker(enemy);
        enemyInArena.Add(enemy);
    }
}
