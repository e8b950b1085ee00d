/*
 * Checks in which frame a routine resumes for each kind of wait, and what makes it stop. Make
 * returns a host that has already run one frame, and the Host behaviour's Waits routine logs when
 * it begins and the frame number in which it ends. Tests start that routine, advance the frames
 * and compare the log, so the expected frame numbers all count on that first tick.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    public sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Waits(object wait, string name)
        {
            log.Add(name + ":begin");
            yield return wait;
            log.Add(name + ":end@" + Time.frameCount);
        }
    }

    /// <summary>
    /// The tick leaves the frame count at 1, on which the expected frames in the tests rely. The
    /// caller disposes the returned host.
    /// </summary>
    private static (EngineHost host, Host b) Make()
    {
        var host = new EngineHost();
        var b = host.CreateObject("h").AddComponent<Host>();
        host.Tick(); // frame 1
        return (host, b);
    }

    public static IEnumerable<object[]> WaitCases()
    {
        // yield value, frame in which the routine resumes when started after frame 1
        yield return new object[] { "null", 2 };
        // At 60 frames a second 0.5 s takes 30 frames, and counting from frame 1 that ends in
        // frame 31.
        yield return new object[] { "seconds0.5", 31 };
        yield return new object[] { "realtime0.5", 31 };
        yield return new object[] { "untilFrame5", 5 };
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void RoutineResumesInTheFrameItsWaitEnds(string kind, int frame)
    {
        var (host, b) = Make();
        using var _ = host;
        // The cases carry names instead of wait objects because the condition needs the host,
        // which exists only inside the test.
        object wait = kind switch
        {
            "null" => null!,
            "seconds0.5" => new WaitForSeconds(0.5f),
            "realtime0.5" => new WaitForSecondsRealtime(0.5f),
            _ => new WaitUntil(() => host.Time.frameCount >= 5),
        };
        b.StartRoutine(b.Waits(wait, "r"));
        Assert.Equal(new[] { "r:begin" }, b.log);
        // Runs past the latest expected frame, 31, so a routine that ended twice would also show
        // in the log.
        host.RunFrames(40);
        Assert.Equal(new[] { "r:begin", "r:end@" + frame }, b.log);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrame()
    {
        var (host, b) = Make();
        using var _ = host;
        b.StartRoutine(b.Waits(WaitForEndOfFrame.Instance, "r"));
        Assert.Single(b.log);
        // Started between frames: it resumes at the end of the next frame.
        host.Tick();
        Assert.Equal("r:end@2", b.log[^1]);
    }

    [Fact]
    public void GameTimeWaitsFollowTimeScaleButRealtimeDoesNot()
    {
        var (host, b) = Make();
        using var _ = host;
        host.Time.timeScale = 0.5f;
        b.StartRoutine(b.Waits(new WaitForSeconds(0.5f), "game"));
        b.StartRoutine(b.Waits(new WaitForSecondsRealtime(0.5f), "real"));
        // At half speed 0.5 game seconds need 60 frames, while the realtime wait needs 30. Frame
        // 35 lies between the two, and the 30 frames after it pass the later one.
        host.RunFrames(35);
        Assert.Contains(b.log, l => l.StartsWith("real:end"));
        Assert.DoesNotContain(b.log, l => l.StartsWith("game:end"));
        host.RunFrames(30);
        Assert.Contains(b.log, l => l.StartsWith("game:end"));
    }

    /// <summary>
    /// The casts give each lambda a delegate type, without which it could not be stored in an
    /// object array.
    /// </summary>
    public static IEnumerable<object[]> StopCases()
    {
        yield return new object[] { (Action<Host>)(h => h.enabled = false) };
        yield return new object[] { (Action<Host>)(h => h.gameObject.SetActive(false)) };
        yield return new object[] { (Action<Host>)(h => h.Destroy(h.gameObject)) };
        yield return new object[] { (Action<Host>)(h => h.StopAllRoutines()) };
    }

    [Theory]
    [MemberData(nameof(StopCases))]
    public void RoutineStopsWithItsHost(Action<Host> stop)
    {
        var (host, b) = Make();
        using var _ = host;
        b.StartRoutine(b.Waits(new WaitForSeconds(1f), "r"));
        host.RunFrames(10);
        stop(b);
        // The 1 s wait would end after 60 frames, so 110 in all leave ample time for an unstopped
        // routine to log its end.
        host.RunFrames(100);
        Assert.Equal(new[] { "r:begin" }, b.log);
        Assert.Equal(0, host.Routines.Count);
    }

    [Fact]
    public void NestedRoutinesRunToTheirEndFirst()
    {
        var (host, b) = Make();
        using var _ = host;
        IEnumerator Outer()
        {
            b.log.Add("outer:1");
            // Yielding another enumerator runs it as part of this routine. It ends in frame 2, as
            // it would if started directly, so nesting costs no extra frame.
            yield return b.Waits(null!, "inner");
            b.log.Add("outer:2");
        }
        b.StartRoutine(Outer());
        host.RunFrames(3);
        Assert.Equal(new[] { "outer:1", "inner:begin", "inner:end@2", "outer:2" }, b.log);
    }

    [Fact]
    public void StartingOnAnInactiveHostDoesNothing()
    {
        var (host, b) = Make();
        using var _ = host;
        b.gameObject.SetActive(false);
        // A null result means that no routine was made, and the empty log shows that its body did
        // not run even up to the first yield.
        Assert.Null(b.StartRoutine(b.Waits(null!, "r")));
        Assert.Empty(b.log);
    }
}
