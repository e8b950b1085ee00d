/*
 * Covers the small services the managers rest on: singleton registration, the animation hash
 * table, delayed tasks and shuffling. Each test that needs a host creates one in memory and moves
 * time by hand with Tick or RunSeconds, so nothing waits on a real clock. Singletons, the timer's
 * behaviour and the random source are static, which is why hosts are disposed and the random
 * source is put back.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

// The tests that build game objects: the singletons they register are process-wide (see AssemblyInfo.cs).
[CollectionDefinition("GameContext", DisableParallelization = true)]
public sealed class GameContextCollection { }

[Collection("GameContext")]
public class FoundationTests
{
    /// <summary>
    /// A singleton type of its own, so these tests do not depend on any real manager.
    /// </summary>
    private sealed class Probe : Singleton<Probe> { }

    private sealed class Host : Behaviour { }

    [Fact]
    public void ReadingAMissingSingletonLogsItsNameAndYieldsNull()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var dm = fx.Add<DataManager>("dm");
        // Destroying only marks the object; the Tick after it ends the frame and carries the
        // removal out.
        fx.host.Destroy(dm.gameObject);
        fx.host.Tick();
        Assert.False(EngineObject.Alive(DataManager.ins));
        Assert.Contains("Lỗi null  'DataManager' ", fx.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASecondSingletonIsRemovedAtTheEndOfTheFrameAndAFreshHostRegistersCleanly()
    {
        Probe first;
        using (var fx = new GameFixture(prefsOnDisk: false))
        {
            first = fx.Add<Probe>("first");
            var second = fx.Add<Probe>("second");
            Assert.Same(first, Probe.ins);
            // The duplicate is still there until the frame ends, so code running in that frame can
            // meet it.
            Assert.False(second.gameObject.IsDestroyed);
            fx.host.Tick();
            Assert.True(second.gameObject.IsDestroyed);
            Assert.Same(first, Probe.ins);
        }
        using var fx2 = new GameFixture(prefsOnDisk: false);
        var next = fx2.Add<Probe>("next");
        Assert.Same(next, Probe.ins);
        Assert.False(next.gameObject.IsDestroyed);
        // If the new probe had been taken for a duplicate of the disposed host's, this is the
        // frame end that would remove it.
        fx2.host.Tick();
        Assert.Empty(fx2.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void EnumsHashesEveryAnimationParameter()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var enums = fx.Add<Enums>("Enums");
        Assert.Equal(16, enums.dic_AniParams.Count);
        Assert.Equal(Animator.StringToHash("T_Attack"), enums.dic_AniParams[AniParam.T_Attack]);
        // None is hashed by its name like the others and is not skipped.
        Assert.Equal(Animator.StringToHash("None"), enums.dic_AniParams[AniParam.None]);
    }

    [Fact]
    public void AZeroDelayTaskRunsInsideTheCall()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var h = fx.Add<Host>("h");
        bool ran = false;
        Timer.Schedule(h, 0, () => ran = true);
        Assert.True(ran);
        Assert.Same(h, Timer.behaviour);
    }

    [Fact]
    public void DelayedTasksRunInDueOrderInLaterFrames()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var h = fx.Add<Host>("h");
        var order = new List<string>();
        Timer.Schedule(h, 1f, () => order.Add("1"));
        Timer.Schedule(h, 0.5f, () => order.Add("0.5"));
        // Scheduled last but due first: even the smallest delay above zero waits for a later
        // frame, unlike a zero delay.
        Timer.Schedule(h, 0.0001f, () => order.Add("tiny"));
        Assert.Empty(order);
        fx.host.RunSeconds(1.1f);
        Assert.Equal(new[] { "tiny", "0.5", "1" }, order);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void ATaskNeverRunsWhenItsHostStopsFirst(string how)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var h = fx.Add<Host>("h");
        bool ran = false;
        Timer.Schedule(h, 2f, () => ran = true);
        // Half of the two seconds has passed, so the task is still pending when its host stops.
        fx.host.RunSeconds(1f);
        if (how == "deactivate") h.gameObject.SetActive(false);
        else if (how == "disable") h.enabled = false;
        else fx.host.Destroy(h.gameObject);
        fx.host.RunSeconds(2f);
        // Switching the host back on must not revive the task, though by now five seconds have run
        // against a delay of two.
        if (how != "destroy") { h.gameObject.SetActive(true); h.enabled = true; fx.host.RunSeconds(2f); }
        Assert.False(ran);
    }

    /// <summary>
    /// Counts only calls to Next(int), so Shuffle has to draw through that overload for the count
    /// to hold.
    /// </summary>
    private sealed class CountingRandom : Random
    {
        public int draws;
        public override int Next(int maxValue) { draws++; return base.Next(maxValue); }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(9, 8)]
    public void ShuffleKeepsTheElementsAndDrawsOncePerSwap(int count, int draws)
    {
        // The random source is static and shared with later tests, so the finally block restores
        // it even when an assertion fails.
        var saved = Util.rng;
        var rng = new CountingRandom();
        Util.rng = rng;
        try
        {
            var list = Enumerable.Range(0, count).ToList();
            Util.Shuffle(list);
            // Sorting removes the order, so this proves that no element is lost or doubled. A list
            // of n needs n - 1 draws (9 gives 8), and an empty list needs none.
            Assert.Equal(Enumerable.Range(0, count), list.OrderBy(x => x));
            Assert.Equal(draws, rng.draws);
        }
        finally { Util.rng = saved; }
    }
}
