/*
 * Puts a component that throws in every Update into the full run scene, with a frame counter added
 * behind it on the same object. The throw must neither keep the later component from updating nor
 * end the run, so both counters stay equal all the way into the arena. The host's fault total
 * grows with each throw, while the error log holds one entry naming the component, its method and
 * its object.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Run;

/// <summary>A broken component dropped into the real main scene costs one log line, not the game.</summary>
[Collection("GameContext")]
public class FaultyComponentTests
{
    private sealed class BrokenEveryFrame : Behaviour
    {
        public int updates;

        protected override void Update()
        {
            // Counted before the throw, so this number is also the number of faults the host
            // should have totalled.
            updates++;
            throw new InvalidOperationException("broken every frame");
        }
    }

    /// <summary>Counts frames; added after the broken one on the same object.</summary>
    private sealed class FrameCounter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void AComponentThrowingInEveryUpdateIsLoggedOnceByNameAndTheRunStillReachesTheArena()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(3, 30f)));
        w.fx.faultsExpected = true;
        var broken = w.player.gameObject.AddComponent<BrokenEveryFrame>();
        var after = w.player.gameObject.AddComponent<FrameCounter>();
        w.host.Tick();
        Assert.Equal(1, broken.updates);
        Assert.Equal(1, after.updates);

        w.TapToStart();
        Assert.True(w.RunUntil(() => w.levelManager.levelState == LevelState.ArenaMode, 15f));
        w.host.RunFrames(10);

        Assert.Equal(broken.updates, after.updates);
        Assert.Equal(3, w.crowd.Count);
        Assert.Equal(broken.updates, w.host.Faults.total);
        var error = Assert.Single(w.fx.log.Messages(LogLevel.Error));
        Assert.StartsWith($"BrokenEveryFrame.Update on '{w.player.gameObject.name}' failed: System.InvalidOperationException: broken every frame", error);
    }
}
