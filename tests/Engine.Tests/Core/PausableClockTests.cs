/*
 * Runs PausableClock over a ManualClock, so that real time moves only when a test advances it. The
 * first test reads the clock directly through repeated pauses and resumes. The second puts an
 * EngineHost on it and checks that neither game time nor real time jumps after a pause.
 */
using Engine;

namespace Engine.Tests.Core;

public class PausableClockTests
{
    [Fact]
    public void TimeSpentPausedNeverReachesTheClocksReader()
    {
        var real = new ManualClock();
        var clock = new PausableClock(real);
        real.Advance(2);
        Assert.Equal(2, clock.Now, 9);

        clock.Pause();
        real.Advance(30);
        Assert.Equal(2, clock.Now, 9);
        clock.Pause(); // again: still the moment it first stopped
        real.Advance(5);
        clock.Resume();
        Assert.Equal(2, clock.Now, 9);
        real.Advance(1);
        Assert.Equal(3, clock.Now, 9);

        // A second pause loses its time as well.
        clock.Pause();
        real.Advance(7);
        clock.Resume();
        clock.Resume();
        real.Advance(0.5);
        // Real time stands at 45.5 s, of which 30 + 5 + 7 = 42 were paused, leaving 3.5. The extra
        // Resume changed nothing.
        Assert.Equal(3.5, clock.Now, 9);
    }

    [Fact]
    public void AHostOnAPausedClockSeesNoTimePassAndNoJumpWhenItGoesOn()
    {
        var real = new ManualClock();
        var clock = new PausableClock(real);
        var host = new EngineHost(clock);
        for (int i = 0; i < 60; i++) { real.Advance(1.0 / 60); host.Tick(); }
        // Both readings are taken just before the pause, so the next tick may add one frame and
        // none of the 25 s.
        double game = host.Time.timeAsDouble, wall = host.Time.realtimeSinceStartupAsDouble;

        clock.Pause();
        real.Advance(25);
        clock.Resume();
        real.Advance(1.0 / 60);
        host.Tick();
        Assert.Equal(game + 1.0 / 60, host.Time.timeAsDouble, 9);
        Assert.Equal(wall + 1.0 / 60, host.Time.realtimeSinceStartupAsDouble, 9);
    }
}
