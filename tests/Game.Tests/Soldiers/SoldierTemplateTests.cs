/*
 * Checks the soldier and effect templates against the catalogue they are built from, then the way
 * soldiers look and what they cost once they run. The first tests compare spawned copies with the
 * stats of their type and level. The next group advances frames and reads limb rotations, pose
 * keys and allocated bytes. The last ones take effects from the pools and wait for them to return.
 * The tests make their soldiers and effects through a SoldierKit of their own, while the catalogue
 * is reached through the static SoldierDataSource.
 */
using System.Numerics;
using Engine;
using Engine.Agents;
using Game.Content.Effects;
using Game.Content.Soldiers;
using Game.Core;
using Game.Run;

namespace Game.Tests.Soldiers;

[Collection("GameContext")]
public class SoldierTemplateTests
{
    /// <summary>
    /// Gives 18 cases: two types with nine levels each.
    /// </summary>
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
        // Both routes must lead to the same stats object, not to two with equal values.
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
            // The follower must steer the soldier's own agent; the checks below likewise tie the
            // animation events to this soldier and to the object that carries its animator.
            Assert.Same(s.agent, s.fTrans!.agent);
            Assert.NotNull(s.hitPos);
            Assert.NotNull(s.spawnPos);
            Assert.NotNull(s.obj_weapon);
            Assert.NotNull(s.easeJump);
            Assert.Same(s, s.animEvent!.soldierBase);
            Assert.Same(s.anim!.gameObject, s.animEvent.gameObject);
            Assert.NotSame(s.sliderHealthEnemy, s.sliderhealthSoldier);
            // The health canvas is found as the parent of the enemy slider, so moving that slider
            // deeper in the hierarchy breaks this check.
            Assert.Same(s.canvasHealth, s.sliderHealthEnemy!.transform.parent!.gameObject);
            Assert.Equal(stats.health, s.sliderhealthSoldier!.maxValue);
            // Sorted by name, so the order in which the controller lists its clips does not
            // matter, but an extra or missing clip fails.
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

    /// <summary>
    /// A renderer is part of a health bar when its direct parent carries HealthBar3D. One without a
    /// parent yields null and counts as part of the body.
    /// </summary>
    private static bool IsBar(MeshRenderer r) => r.transform.parent?.GetComponent<HealthBar3D>() != null;

    /// <summary>
    /// Single throws unless exactly one renderer is named "Torso", so this lookup also demands that
    /// name of every template it is used on.
    /// </summary>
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
        // Level 1 has nothing below it and only serves as the first value to compare with.
        SoldierBase? prev = null;
        for (int level = 1; level <= data.MaxLevel; level++)
        {
            var s = kit.host.Instantiate(data.lvPrefabs[level]).GetComponent<SoldierBase>()!;
            if (prev != null)
            {
                Assert.True(s.health > 2 * prev.health, $"level {level} health");
                // Compares damage per second, so a slower attack must be paid for with more
                // damage: after 10 damage each second, a level striking every 2 seconds needs more
                // than 40 a hit.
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
            // The data source hands out the player template itself, while the enemy variant of the
            // same type and level is a separate object.
            Assert.Same(data.lvPrefabs[4], SoldierTemplates.Get(type, 4));
            Assert.NotSame(data.lvPrefabs[4], SoldierTemplates.Get(type, 4, enemy: true));
        }
        Assert.Null(SoldierTemplates.Get(SoldierType.Melee, 10));
        // Reading templates must leave no soldier in the host, not even an inactive one.
        Assert.Empty(kit.host.FindObjectsOfType<SoldierBase>(includeInactive: true));
    }

    [Fact]
    public void ThePoseFollowsTheClipRunningLegsSwingAndTheDeadLieFlat()
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 1, new Vector3(0, 0.62f, 0));
        s.isSpawn = true;
        // The first frame enters the run state; the others let the clip start moving the legs
        // before the rotation is sampled.
        kit.host.RunFrames(3);
        var pose = s.anim!.GetComponent<SoldierPose>()!;
        // Quaternion is a struct, so this keeps the earlier rotation while the leg swings on.
        var a = pose.legL!.localRotation;
        kit.host.RunSeconds(0.1f);
        Assert.True(Quat.Angle(a, pose.legL.localRotation) > 5f);

        s.BeAttack(s.health);
        kit.host.RunSeconds(1f);
        Assert.Equal(90f, Quat.Angle(s.anim.transform.localRotation, Quaternion.Identity), 0);
    }

    /// <summary>
    /// A far soldier is drawn as the merged mesh first made for its look and pose key, so soldiers whose keys
    /// are equal must have every part where the others have it, relative to the model, within what the key's
    /// rounding allows; and soldiers far apart in their swing must not share a key.
    /// </summary>
    [Theory]
    [InlineData(SoldierType.Melee)]
    [InlineData(SoldierType.Range)]
    public void SoldiersWithEqualPoseKeysHaveTheirPartsPlacedAlike(SoldierType type)
    {
        using var kit = new SoldierKit();
        var soldiers = new List<SoldierBase>();
        // Started a frame apart, so that the crowd goes through every phase of its swing; some stand, some fall.
        for (int i = 0; i < 24; i++)
        {
            var s = kit.Spawn(type, 3, new Vector3(i * 2f, 0.62f, 0));
            // Soldiers 5, 11, 17 and 23 stay standing. The last of them, number 23, is the one
            // struck down after the loop.
            if (i % 6 != 5) s.isSpawn = true;
            soldiers.Add(s);
            kit.host.RunFrames(1);
        }
        soldiers[^1].BeAttack(soldiers[^1].health);
        // Maps a pose key to the part positions of the first soldier seen with it. Later soldiers
        // with that key, in the same or another frame, are measured against that entry.
        var seen = new Dictionary<int, List<Vector3>>();
        int shared = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            kit.host.RunFrames(1);
            foreach (var s in soldiers)
            {
                var model = s.anim!.transform;
                var figure = model.GetComponent<MeshFigure>()!;
                Assert.True(figure.pose >= 0);
                // Multiplying by the inverse takes out where the soldier stands and faces, leaving
                // positions relative to its model.
                Matrix4x4.Invert(model.localToWorldMatrix, out var toModel);
                // The sampled point lies half a unit up each part's own Y axis, because a point at
                // the part's origin would not reveal a wrong rotation. Inactive parts are included
                // so that the lists keep the same length and order.
                var places = model.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                    .Select(r => Vector3.Transform(new Vector3(0, 0.5f, 0), r.transform.localToWorldMatrix * toModel)).ToList();
                if (!seen.TryGetValue(figure.pose, out var first))
                {
                    seen[figure.pose] = places;
                    continue;
                }
                shared++;
                // Parts are paired by index, which needs equal counts. The limit below follows
                // from the angle: 6 degrees at one metre moves a point about 0.105, just under
                // 0.12.
                Assert.Equal(first.Count, places.Count);
                // A step of 6 degrees either way on a limb and what it holds, a metre at most from its joint.
                for (int p = 0; p < places.Count; p++)
                    Assert.True(Vector3.Distance(first[p], places[p]) < 0.12f, $"part {p} of pose {figure.pose} is {Vector3.Distance(first[p], places[p]):0.000} away");
            }
        }
        // Guards against a test that compares nothing: of the 24 x 40 = 960 samples, over 100 must
        // have met a known key, and more than 8 different keys must have come up.
        Assert.True(shared > 100, $"only {shared} soldiers shared a pose");
        Assert.True(seen.Count > 8, $"only {seen.Count} poses in a crowd out of step");
        // Opposite swings need different keys, whereas angles one degree apart must round to the
        // same one.
        Assert.NotEqual(SoldierPose.PoseKey(35f, -40f, -10f), SoldierPose.PoseKey(-35f, 20f, -40f));
        Assert.Equal(SoldierPose.PoseKey(12f, -24f, 30f), SoldierPose.PoseKey(13f, -23f, 29f));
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
            // Rows of 20, placed 0.42 apart: soldier 25 is in column 5 of row 1, at (2.1, 0.62,
            // 0.42).
            s.transform.localPosition = new Vector3((i % 20) * 0.42f, 0.62f, (i / 20) * 0.42f);
            s.isSpawn = true;
        }
        // An unmeasured second of frames lets first-time allocations happen before the counter is
        // read.
        kit.host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            // Moving the container shifts all 300 soldiers in the world, so the measured frames
            // include the work of a marching crowd.
            container.transform.position += new Vector3(0, 0, 0.05f);
            kit.host.Tick();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Takes the cases from the catalogue itself, so a newly added pool is tested without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> PoolTags() => PoolCatalogue.Pools().Select(p => new object[] { p.tag, p.size });

    [Theory]
    [MemberData(nameof(PoolTags))]
    public void EveryPoolTagServesAnEffectThatPlays(string tag, int size)
    {
        using var kit = new SoldierKit();
        Assert.Equal(size, kit.pooler.dictionaryPool[tag].Count);
        // Range_ tags get half a second, well inside the two seconds waited below; the other tags
        // get zero.
        var copy = kit.pooler.SpawnFromPool(tag, new Vector3(1, 2, 3), Vector3.Zero, tag.StartsWith("Range_") ? 0.5f : 0f)!;
        var fx = copy.GetComponent<FxOnSpawn>()!;
        // Needed because Assert.All passes on an empty list.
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
        // The projectile kind is given in two places, the catalogue and EffectTemplates; a change
        // to one without the other fails here.
        for (int level = 1; level <= 9; level++)
            Assert.Equal(SoldierDataSource.catalogue.Get(SoldierType.Range, level)!.projectile, EffectTemplates.ProjectileOf(level));
    }
}
