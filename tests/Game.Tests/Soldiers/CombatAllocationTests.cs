using System.Numerics;
using Engine;
using Engine.Agents;
using Game.ArenaGrid;
using Game.Content.Effects;
using Game.Content.Soldiers;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.Soldiers;

/// <summary>Strikes, shots, hit effects and their hand-backs in a running fight make nothing once warmed up.</summary>
[Collection("GameContext")]
public class CombatAllocationTests
{
    [Fact]
    public void AFightOfRangedAndMeleeFightersAllocatesNothingPerFrame()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var host = fx.host;
        var pooler = PoolCatalogue.CreatePooler(host);
        host.CreateObject("AgentSystem").AddComponent<AgentSystem>();
        var arena = host.CreateObject("Arena").AddComponent<Arena>();
        var sounds = new int[Enum.GetValues<SoundEffect>().Length];
        fx.RecordSounds(e => sounds[(int)e]++);
        // Both sides shoot and strike; nobody can die, so the fight never ends.
        var fighters = new List<SoldierBase>();
        for (int i = 0; i < 4; i++)
        {
            var type = i % 2 == 0 ? SoldierType.Range : SoldierType.Melee;
            var p = Spawn(host, type, 1 + i % 2, new Vector3(i * 1.5f, SoldierTemplates.OriginHeight, 0f), false);
            var e = Spawn(host, type, 1, new Vector3(i * 1.5f, SoldierTemplates.OriginHeight, 1f), true);
            arena.soldiersInArena.Add(p);
            arena.enemyInArena.Add(e);
            fighters.Add(p);
            fighters.Add(e);
        }
        host.Tick();
        foreach (var f in fighters)
        {
            f.health = 1_000_000;
            f.SwitchState(f.fightState);
        }

        // Warm-up: the first volleys make the tween and shot records that later ones reuse.
        host.RunSeconds(10f);
        int copiesBefore = host.ObjectCount;

        long fewest = long.MaxValue;
        int melee = 0, ranged = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            int meleeBefore = sounds[(int)SoundEffect.AttackMelee], rangedBefore = sounds[(int)SoundEffect.AttackRange];
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(300);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            melee += sounds[(int)SoundEffect.AttackMelee] - meleeBefore;
            ranged += sounds[(int)SoundEffect.AttackRange] - rangedBefore;
        }

        Assert.Equal(0, fewest);
        // The measured frames were a real fight: strikes and landed shots, served from the pools.
        Assert.True(melee >= 20, $"melee hits: {melee}");
        Assert.True(ranged >= 20, $"landed shots: {ranged}");
        Assert.Equal(copiesBefore, host.ObjectCount);
        Assert.All(fighters, f => Assert.True(f.health < 1_000_000));
        Assert.NotEmpty(pooler.dictionaryPool["Hit_1"]);
    }

    private static SoldierBase Spawn(EngineHost host, SoldierType type, int level, Vector3 at, bool enemy)
    {
        var go = host.Instantiate(SoldierTemplates.Get(type, level, enemy)!);
        go.transform.position = at;
        return go.GetComponent<SoldierBase>()!;
    }
}
