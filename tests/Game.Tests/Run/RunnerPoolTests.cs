/*
 * Checks the store of ready-made runners that gates draw on, first alone and then in the game. The
 * early tests fill a RunnerPool in a bare EngineHost with tiny templates and follow its objects
 * from Fill through Take to their first frame. The later ones play the real scene, where the
 * level's gates decide how many runners wait and SpawnSoldier takes them before building new ones.
 * ObjectCount serves throughout as the proof of whether something was built or left behind.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Data;
using Game.Run;
using Game.Run.RoadObjects;
using Game.Run.Soldiers;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class RunnerPoolTests
{
    /// <summary>
    /// Counts the engine's Start calls, which lets a test tell a runner that was merely built from
    /// one that has begun to live.
    /// </summary>
    private sealed class StartCount : Behaviour
    {
        public int starts;
        protected override void Start() => starts++;
    }

    /// <summary>
    /// Two distinct templates, because the pool hands out a runner only to a caller who asks with
    /// the template it was filled with.
    /// </summary>
    private static readonly Template Counted = new("Counted", root => root.AddComponent<StartCount>());
    private static readonly Template Other = new("Other", _ => { });

    // Gates by value; partner is the index of the other gate of its pair, or -1 for a gate on its own.
    [Theory]
    [InlineData(new[] { 5 }, new[] { -1 }, 5)]
    [InlineData(new[] { -3 }, new[] { -1 }, 0)]
    [InlineData(new[] { 5, -2 }, new[] { 1, 0 }, 5)]
    [InlineData(new[] { -1, -4 }, new[] { 1, 0 }, 0)]
    [InlineData(new[] { 2, 4 }, new[] { 1, 0 }, 4)]
    [InlineData(new[] { 3, -3, 10, -2, -6, 7 }, new[] { 1, 0, -1, -1, 5, 4 }, 20)]
    public void TheGatesAskForWhatTheyCanAddWithOnlyTheBetterGateOfAPairCounted(int[] values, int[] partners, int runners)
    {
        using var host = new EngineHost();
        var gates = new List<MultiGate>();
        foreach (int v in values)
        {
            var g = host.CreateObject("Gate").AddComponent<MultiGate>();
            g.value = v;
            gates.Add(g);
        }
        // A second pass, because a gate may name a partner that comes later in the list and has to
        // exist first.
        for (int i = 0; i < gates.Count; i++)
            if (partners[i] >= 0) gates[i].anotherGate = gates[partners[i]];
        // In the last case the pair 3 and -3 gives 3, the single gates give 10 and 0, and the pair
        // -6 and 7 gives 7: 20 in all. Losses never reduce the sum.
        Assert.Equal(runners, Player.RunnersForGates(gates));
    }

    [Fact]
    public void ARunnerWaitsHiddenAndUnstartedUntilItIsTakenAndStartsOnTheFrameAfter()
    {
        using var host = new EngineHost();
        var holder = host.CreateObject("Holder").transform;
        var pool = new RunnerPool();
        pool.Fill(Counted, holder, 2);
        // Frames pass on purpose: an active object would have been started by now.
        host.RunFrames(3);
        Assert.Equal(2, pool.count);
        Assert.All(holder.gameObject.GetComponentsInChildren<StartCount>(includeInactive: true), c =>
        {
            Assert.False(c.gameObject.activeSelf);
            Assert.Equal(0, c.starts);
        });
        // A request with the wrong template gets null and uses nothing up: the count is still 2
        // before the next take, and 1 after it.
        Assert.Null(pool.Take(Other));
        var go = pool.Take(Counted)!;
        Assert.Equal(1, pool.count);
        go.SetActive(true);
        // Switching the object on does not start it at once; that happens in the next Tick, so
        // code that takes a runner cannot rely on its Start having run.
        Assert.Equal(0, go.GetComponent<StartCount>()!.starts);
        host.Tick();
        Assert.Equal(1, go.GetComponent<StartCount>()!.starts);
    }

    [Fact]
    public void APoolKeepsAtMostItsCapAndDropsWhatDiesWithItsHolderOrAnOtherTemplate()
    {
        using var host = new EngineHost();
        var first = host.CreateObject("First").transform;
        var pool = new RunnerPool();
        // Five more than the cap are asked for, and the count must stop at the cap.
        pool.Fill(Counted, first, RunnerPool.MaxRunners + 5);
        Assert.Equal(RunnerPool.MaxRunners, pool.count);
        // Filling again tops up; nothing more is built.
        int objects = host.ObjectCount;
        pool.Fill(Counted, first, 3);
        Assert.Equal(objects, host.ObjectCount);

        // A new level's holder: the runners left under the old one go.
        var second = host.CreateObject("Second").transform;
        pool.Fill(Counted, second, 2);
        host.Tick();
        Assert.Equal(2, pool.count);
        Assert.Equal(0, first.childCount);

        // Another template: the runners of the old one go, and only the new one is handed out.
        pool.Fill(Other, second, 1);
        host.Tick();
        Assert.Equal(1, second.childCount);
        Assert.Null(pool.Take(Counted));
        Assert.NotNull(pool.Take(Other));

        // Topped up to two first, so that runners are waiting when their holder is destroyed. The
        // pool must then report none and hand out null, not a dead object.
        pool.Fill(Other, second, 2);
        host.Destroy(second.gameObject);
        host.Tick();
        Assert.Equal(0, pool.count);
        Assert.Null(pool.Take(Other));
    }

    [Fact]
    public void TheLevelMakesTheRunnersItsGatesCanAddAndAGateTakesThemInsteadOfBuilding()
    {
        // The gate lies far off at 60 and the run is never started, so it only sets the pool's
        // size; the test spawns by hand.
        var gate = new LevelObject { tag = LevelTags.Gate, at = 60f, side = 0f, value = 2, width = 6f };
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(2, gate)));
        Assert.Equal(2, w.player.runnerPool.count);
        Assert.Equal(2, w.crowd.Count);
        Assert.Equal("2", w.player.txt_Count!.text);

        // Moves the two runners to the sides, which leaves the middle free for the expected places
        // at x = 0.
        w.SpreadCrowd(-1.5f, 1.5f);
        var before = new List<SoldierBase>(w.crowd);
        int objects = w.host.ObjectCount;
        w.player.SpawnSoldier(2);
        // The same number of objects after two more runners joined: they came from the pool, and
        // nothing was built.
        Assert.Equal(objects, w.host.ObjectCount);
        Assert.Equal(0, w.player.runnerPool.count);
        var spawned = w.crowd.Where(s => !before.Contains(s)).ToList();
        // Sorted by depth, so the test fixes the two places, 0.42 apart, but not which runner gets
        // which.
        Assert.Equal(new[] { new Vector3(0f, 0.62f, 0f), new Vector3(0f, 0.62f, 0.42f) },
            spawned.Select(s => s.transform.localPosition).OrderBy(p => p.Z));
        Assert.All(spawned, s =>
        {
            Assert.Same(w.player.containerArmy, s.transform.parent);
            Assert.True(s.gameObject.activeInHierarchy);
            Assert.Equal(w.player.crowdLayer, s.gameObject.layer);
        });
        Assert.Equal("4", w.player.txt_Count.text);
        // A runner taken from the pool first starts on the next frame, so its state can only be
        // checked after one.
        w.host.Tick();
        Assert.All(spawned, s => Assert.Equal(SoldierState.Run, s.stateE));

        // With the pool used up, a gate builds its runners as before.
        w.player.SpawnSoldier(1);
        Assert.Equal(5, w.crowd.Count);
        Assert.True(w.host.ObjectCount > objects);
    }
}

[Collection("GameContext")]
public class RunnerPoolLifeTests
{
    /// <summary>
    /// A single gate worth 3, so three runners must wait in the pool.
    /// </summary>
    private static readonly LevelObject Gate = new() { tag = LevelTags.Gate, at = 60f, side = 0f, value = 3, width = 6f };

    [Fact]
    public void WaitingRunnersAreOutOfPhysicsAndUnstartedAndALevelLoadedAgainLeavesNoneBehind()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(2, Gate)));
        w.host.RunFrames(5);
        // Waiting runners are inactive and need includeInactive to be found; the name of their
        // parent tells them from the crowd.
        var waiting = w.host.FindObjectsOfType<SoldierBase>(includeInactive: true).Where(s => s.transform.parent?.gameObject.name == "RunnerPool").ToList();
        Assert.True(3 == waiting.Count, $"{waiting.Count} waiting under {waiting.Select(s => s.transform.parent!).Distinct().Count()} holders, pool {w.player.runnerPool.count}, {string.Join(",", waiting.Select(s => s.gameObject.activeSelf))}");
        var hits = new List<Collider>();
        foreach (var s in waiting)
        {
            // Still null because the runner has not started yet.
            Assert.Null(s.state);
            // The mask ~0 takes in all layers and Collide includes triggers, so a runner's
            // collider cannot be missed because of a filter. Other colliders may be hit; only the
            // runner's own would fail the test.
            w.host.Physics.OverlapSphere(s.transform.position, 1f, ~0, hits, QueryTriggerInteraction.Collide);
            Assert.DoesNotContain(hits, c => c.gameObject.GetComponentInParent<SoldierBase>() == s);
        }

        // Loading the scene again (a retry; the scene's own levels now) builds a fresh pool and drops the old one with its level.
        w.host.Scenes.LoadSceneNow("Main");
        w.host.RunFrames(3);
        // The reloaded scene plays its own levels, so the pool's size is not known here. It is
        // only required to be above zero and is kept for comparison.
        int objects = w.host.ObjectCount, ready = w.player.runnerPool.count;
        Assert.True(ready > 0);
        Assert.All(waiting, s => Assert.True(s.IsDestroyed));
        // The same load once more must end with the same totals; runners left over from the
        // earlier level would raise the object count.
        w.host.Scenes.LoadSceneNow("Main");
        w.host.RunFrames(3);
        Assert.Equal(objects, w.host.ObjectCount);
        Assert.Equal(ready, w.player.runnerPool.count);
    }
}
