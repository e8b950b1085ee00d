using System.Numerics;
using Engine;
using Engine.Agents;
using Game.Content.Effects;
using Game.Content.Soldiers;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.Soldiers;

[Collection("GameContext")]
public class SoldierTemplateTests
{
    public static IEnumerable<object[]> AllTemplates()
    {
        foreach (var type in new[] { SoldierType.Melee, SoldierType.Range })
            for (int level = 1; level <= 9; level++)
                yield return new object[] { type, level };
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void EveryTemplateBuildsAFighterWithTheCataloguesValues(SoldierType type, int level)
    {
        using var kit = new SoldierKit();
        var stats = SoldierDataSource.catalogue.Get(type, level)!;
        Assert.Same(stats, SoldierDataSource.Get(type).lvStats[level]);

        var player = kit.Spawn(type, level, Vector3.Zero);
        var enemy = kit.Spawn(type, level, new Vector3(5, 0, 0), enemy: true);
        foreach (var s in new[] { player, enemy })
        {
            Assert.Equal((type, level, stats.health, stats.damage), (s.type, s.level, s.health, s.damage));
            Assert.Equal((stats.rangeAttack_Melee, stats.v_ProjectTile, stats.intervalAttack), (s.rangeAttack_Melee, s.v_ProjectTile, s.intervalAttack));
            Assert.Equal(stats.icon, s.Icon);
            Assert.IsType<CapsuleCollider>(s.col);
            Assert.NotNull(s.rb);
            Assert.Equal(stats.agentRadius, s.agent!.radius);
            Assert.Same(s.agent, s.fTrans!.agent);
            Assert.NotNull(s.hitPos);
            Assert.NotNull(s.spawnPos);
            Assert.NotNull(s.obj_weapon);
            Assert.NotNull(s.easeJump);
            Assert.Same(s, s.animEvent!.soldierBase);
            Assert.Same(s.anim!.gameObject, s.animEvent.gameObject);
            Assert.NotSame(s.sliderHealthEnemy, s.sliderhealthSoldier);
            Assert.Same(s.canvasHealth, s.sliderHealthEnemy!.transform.parent!.gameObject);
            Assert.Equal(stats.health, s.sliderhealthSoldier!.maxValue);
            Assert.Equal(new[] { "Attack", "Die", "Idle", "Run", "Victory" }, s.anim.controller!.states.Select(st => st.name).Order());
            // Cheap enough for a crowd of hundreds.
            Assert.InRange(s.gameObject.GetComponentsInChildren<MeshRenderer>(true).Count(r => !IsBar(r)), 7, s.isEnemy ? 10 : 9);
        }
        Assert.IsType<Soldier>(player);
        Assert.Equal("Soldier", player.gameObject.tag);
        Assert.False(player.isEnemy);
        Assert.IsNotType<Soldier>(enemy);
        Assert.True(enemy.isEnemy);
        Assert.NotEqual("Soldier", enemy.gameObject.tag);
        // Told apart at a glance: the torso is drawn in a different armour colour.
        Assert.NotEqual(Torso(player).color, Torso(enemy).color);
    }

    private static bool IsBar(MeshRenderer r) => r.transform.parent?.GetComponent<HealthBar3D>() != null;

    private static MeshRenderer Torso(SoldierBase s) =>
        s.gameObject.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.gameObject.name == "Torso");

    [Theory]
    [InlineData(SoldierType.Melee)]
    [InlineData(SoldierType.Range)]
    public void EachLevelIsBiggerAndMoreThanTwiceAsStrongAsTheOneBelow(SoldierType type)
    {
        using var kit = new SoldierKit();
        var data = SoldierDataSource.Get(type);
        Assert.Equal(9, data.MaxLevel);
        SoldierBase? prev = null;
        for (int level = 1; level <= data.MaxLevel; level++)
        {
            var s = kit.host.Instantiate(data.lvPrefabs[level]).GetComponent<SoldierBase>()!;
            if (prev != null)
            {
                Assert.True(s.health > 2 * prev.health, $"level {level} health");
                Assert.True(s.damage / s.intervalAttack > 2 * prev.damage / prev.intervalAttack, $"level {level} damage per second");
                Assert.True(s.anim!.transform.localScale.Y > prev.anim!.transform.localScale.Y, $"level {level} size");
            }
            prev = s;
        }
    }

    [Fact]
    public void TheTemplatesAreTheCatalogueTablesAndReadableWithoutACopy()
    {
        using var kit = new SoldierKit();
        Assert.Empty(SoldierDataSource.catalogue.errors);
        foreach (var type in new[] { SoldierType.Melee, SoldierType.Range })
        {
            var data = SoldierDataSource.Get(type);
            Assert.Equal(type, data.type);
            Assert.Equal(Enumerable.Range(1, 9), data.lvPrefabs.Keys.Order());
            Assert.Same(data.lvPrefabs[4], SoldierTemplates.Get(type, 4));
            Assert.NotSame(data.lvPrefabs[4], SoldierTemplates.Get(type, 4, enemy: true));
        }
        Assert.Null(SoldierTemplates.Get(SoldierType.Melee, 10));
        Assert.Empty(kit.host.FindObjectsOfType<SoldierBase>(includeInactive: true));
    }

    [Fact]
    public void ThePoseFollowsTheClipRunningLegsSwingAndTheDeadLieFlat()
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 1, new Vector3(0, 0.62f, 0));
        s.isSpawn = true;
        kit.host.RunFrames(3);
        var pose = s.anim!.GetComponent<SoldierPose>()!;
        var a = pose.legL!.localRotation;
        kit.host.RunSeconds(0.1f);
        Assert.True(Quat.Angle(a, pose.legL.localRotation) > 5f);

        s.BeAttack(s.health);
        kit.host.RunSeconds(1f);
        Assert.Equal(90f, Quat.Angle(s.anim.transform.localRotation, Quaternion.Identity), 0);
    }

    [Fact]
    public void ARunningCrowdOf300AllocatesNothingPerFrame()
    {
        using var kit = new SoldierKit();
        var container = kit.host.CreateObject("ContainerArmy");
        for (int i = 0; i < 300; i++)
        {
            var s = kit.Spawn(SoldierType.Melee, 1, Vector3.Zero);
            s.transform.SetParent(container.transform, false);
            s.transform.localPosition = new Vector3((i % 20) * 0.42f, 0.62f, (i / 20) * 0.42f);
            s.isSpawn = true;
        }
        kit.host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            container.transform.position += new Vector3(0, 0, 0.05f);
            kit.host.Tick();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static IEnumerable<object[]> PoolTags() => PoolCatalogue.Pools().Select(p => new object[] { p.tag, p.size });

    [Theory]
    [MemberData(nameof(PoolTags))]
    public void EveryPoolTagServesAnEffectThatPlays(string tag, int size)
    {
        using var kit = new SoldierKit();
        Assert.Equal(size, kit.pooler.dictionaryPool[tag].Count);
        var copy = kit.pooler.SpawnFromPool(tag, new Vector3(1, 2, 3), Vector3.Zero, tag.StartsWith("Range_") ? 0.5f : 0f)!;
        var fx = copy.GetComponent<FxOnSpawn>()!;
        Assert.NotEmpty(fx.fxs);
        Assert.All(fx.fxs, ps => Assert.True(ps.isPlaying));
        kit.host.RunSeconds(2f);
        // Projectiles come back after their flight, one-shot effects after their own life.
        Assert.False(copy.activeSelf);
        Assert.Equal(size, kit.pooler.dictionaryPool[tag].Count);
        Assert.Empty(kit.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ProjectilesFollowTheCataloguesKindPerLevel()
    {
        for (int level = 1; level <= 9; level++)
            Assert.Equal(SoldierDataSource.catalogue.Get(SoldierType.Range, level)!.projectile, EffectTemplates.ProjectileOf(level));
    }
}
