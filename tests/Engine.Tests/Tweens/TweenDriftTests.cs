/*
 * Checks that work lasting whole seconds ends on exactly the frame that 60 a second gives, with
 * nothing lost to rounding or between links. Cases pairs each Shape with durations and the
 * expected frame, Make starts the work, and the theory notes the frame in which done is called. A
 * second test records the start and end frames of three children in a sequence. Frames are counted
 * from a frameCount read before the work is made.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>Tweens end on the frame their time is up, however many frames and links it took to get there.</summary>
public class TweenDriftTests
{
    /// <summary>
    /// Cases walks this enum, so a new member is tested at once and needs its own case in Make;
    /// without one, done is not called and endedOn stays -1.
    /// </summary>
    public enum Shape { Tween, DelayedCall, DelayThenTween, Loops, Chain, Sequence, SequenceCallback, Unscaled }

    // Starts something that lasts `seconds` and calls `done` once when it ends.
    private static void Make(EngineHost host, Shape shape, int seconds, Action done)
    {
        var box = new TweenFixture.Box();
        Tween OneSecond() => host.Tweens.To(() => box.value, v => box.value = v, 1f, 1f);
        switch (shape)
        {
            case Shape.Tween:
                host.Tweens.To(() => box.value, v => box.value = v, 1f, seconds).OnComplete(done);
                break;
            case Shape.DelayedCall:
                host.Tweens.DelayedCall(seconds, done);
                break;
            case Shape.DelayThenTween:
                host.Tweens.To(() => box.value, v => box.value = v, 1f, seconds * 0.5f).SetDelay(seconds * 0.5f).OnComplete(done);
                break;
            case Shape.Loops:
                OneSecond().SetLoops(seconds, LoopType.Yoyo).OnComplete(done);
                break;
            case Shape.Chain:
                // Each link is made in the previous one's OnComplete, so it first moves in the next frame.
                int left = seconds;
                // With 3 seconds, left drops to 2, 1 and 0 on the three completions, so done runs
                // on the third. The first link is made below.
                void Next() { if (--left == 0) done(); else OneSecond().OnComplete(Next); }
                OneSecond().OnComplete(Next);
                break;
            case Shape.Sequence:
                var seq = host.Tweens.Sequence();
                for (int i = 0; i < seconds; i++) seq.Append(OneSecond());
                seq.OnComplete(done);
                break;
            case Shape.SequenceCallback:
                // The interval carries the timeline beyond the callback, so done must come from
                // its own place in time, not from the sequence ending.
                host.Tweens.Sequence().InsertCallback(seconds, done).AppendInterval(seconds + 1f);
                break;
            case Shape.Unscaled:
                // At half speed, a tween that followed game time would need twice the expected
                // frames.
                host.Time.timeScale = 0.5f;
                OneSecond().SetUpdate(true).SetLoops(seconds).OnComplete(done);
                break;
        }
    }

    public static TheoryData<Shape, int, int> Cases()
    {
        var data = new TheoryData<Shape, int, int>();
        foreach (var shape in Enum.GetValues<Shape>())
            foreach (int seconds in new[] { 1, 2, 3 })
                data.Add(shape, seconds, seconds * 60);
        // Ten links or loops: a frame lost per link would show as 610 or 601.
        data.Add(Shape.Chain, 10, 600);
        data.Add(Shape.Loops, 10, 600);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EndsOnTheFrameItsTimeIsUpAt60Fps(Shape shape, int seconds, int frames)
    {
        using var host = TweenFixture.Host();
        int endedOn = -1, calls = 0;
        int first = host.Time.frameCount;
        Make(host, shape, seconds, () => { calls++; endedOn = host.Time.frameCount - first; });
        // The ten extra frames let a late end or a second call show itself.
        host.RunFrames(frames + 10);
        Assert.Equal(frames, endedOn);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ASequenceChildStartsAndEndsOnTheFramesItsPlaceSays()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        int first = host.Time.frameCount;
        var frames = new List<string>();
        var seq = host.Tweens.Sequence();
        for (int i = 0; i < 3; i++)
        {
            // The callbacks run after the loop is over, when i is already 3, so each needs its own
            // copy.
            int n = i;
            seq.Append(host.Tweens.To(() => box.value, v => box.value = v, n + 1, 1f).SetEase(Ease.Linear)
                .OnStart(() => frames.Add($"{n} starts {host.Time.frameCount - first}"))
                .OnComplete(() => frames.Add($"{n} ends {host.Time.frameCount - first} at {box.value}")));
        }
        host.RunFrames(90);
        // Frame 90 is halfway through the second child, which goes from the 1 left by the first to
        // 2.
        Assert.Equal(1.5f, box.value, 4);
        host.RunFrames(100);
        // A child starts in the very frame its predecessor ends, 60 and 120, so the hand-over
        // costs no frame.
        Assert.Equal(new[] { "0 starts 1", "0 ends 60 at 1", "1 starts 60", "1 ends 120 at 2", "2 starts 120", "2 ends 180 at 3" }, frames);
    }
}
