/*
 * Drives the host with a hand-stepped clock, so that times and frame counts can be checked
 * exactly. The tests cover accumulated time, chains of coroutine waits, and the rule that reading
 * the clock leaves it where it is.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class TimeTests
{
    private sealed class Chain : Behaviour
    {
        /// <summary>
        /// Stays -1 until the last wait ends, so an unfinished chain can't pass for a frame number.
        /// </summary>
        public int endFrame = -1;

        public IEnumerator Waits(float seconds, int count, bool realtime)
        {
            for (int i = 0; i < count; i++)
                yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            endFrame = Time.frameCount;
        }

    }

    [Theory]
    [InlineData(60, 60, 1f)]
    [InlineData(60, 3600, 60f)]
    [InlineData(30, 750, 25f)]
    [InlineData(50, 500, 10f)]
    public void FramesAddUpToWholeSeconds(int fps, int frames, float seconds)
    {
        using var host = new EngineHost(new ManualClock(1.0 / fps));
        host.RunFrames(frames + 1); // the first frame starts the clock at 0
        // Compared without a tolerance: after 3601 frames at 60 fps the time must be exactly 60,
        // so drift from adding up rounded steps would fail here.
        Assert.Equal(seconds, host.Time.time);
        Assert.Equal(seconds, host.Time.realtimeSinceStartup);
        Assert.Equal(seconds, host.Time.timeAsDouble, 9);
        Assert.Equal(1f / fps, host.Time.deltaTime, 6);
    }

    /// <summary>
    /// The expected count is seconds × fps × count: 0.1 s at 60 fps is 6 frames, and 30 such waits
    /// take 180. One extra frame per wait would end the chain 30 frames late.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 60, 600)]
    [InlineData(0.5f, 20, 60, 600)]
    [InlineData(0.1f, 30, 60, 180)]
    [InlineData(0.2f, 25, 50, 250)]
    [InlineData(1f, 5, 30, 150)]
    public void ChainedWaitsTakeExactlyTheirFrames(float seconds, int count, int fps, int frames)
    {
        foreach (bool realtime in new[] { false, true })
        {
            using var host = new EngineHost(new ManualClock(1.0 / fps));
            var chain = host.CreateObject("timer").AddComponent<Chain>();
            host.Tick(); // frame 1, at time 0
            chain.StartRoutine(chain.Waits(seconds, count, realtime));
            // Five spare frames let a late chain finish and report its wrong frame instead of -1.
            host.RunFrames(frames + 5);
            Assert.Equal(1 + frames, chain.endFrame);
        }
    }

    [Fact]
    public void ReadingAManualClockDoesNotMoveItOnlyItsStepsDo()
    {
        var clock = new ManualClock(0.0625);
        Assert.Equal((0.0, 0.0), (clock.Now, clock.Now));
        clock.Step();
        clock.Advance(0.5);
        clock.Advance(-1);
        // One step of 0.0625 plus 0.5 gives 0.5625; the negative advance changes nothing. These
        // values are exact in binary, so no tolerance is needed.
        Assert.Equal((0.5625, 0.5625), (clock.Now, clock.Now));

        // The headless host steps it once a frame, whoever else reads it in between.
        using var host = new EngineHost(clock);
        host.Tick();
        for (int i = 0; i < 3; i++) _ = host.Clock.Now;
        host.Tick();
        Assert.Equal(0.0625f, host.Time.deltaTime);
        // Two ticks add two steps, 0.5625 + 0.125, and the three reads between them add none.
        Assert.Equal(0.6875, clock.Now);
    }
}
