/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline and plays them.
 * Append adds at the end, Join starts beside the last appended tween, and Insert uses a given
 * time. The tests build a sequence, run it to chosen moments, and compare values and the order of
 * callbacks. Children are not counted as active tweens of their own, and they are killed or
 * completed along with their sequence.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenSequenceTests
{
    [Fact]
    public void AppendJoinAndCallbacksPlayOnOneTimeline()
    {
        using var host = TweenFixture.Host();
        var panel = host.CreateObject("popup");
        var alpha = new TweenFixture.Box();
        var log = new List<string>();
        // The scale fills 0 to 0.5 s, the move 0.5 to 1 s, and the joined fade 0.5 to 0.75 s; the
        // callbacks sit at 0.25 and 1 s.
        var seq = host.Tweens.Sequence()
            .Append(panel.transform.TweenScale(1f, 0.5f).From(Vector3.Zero).SetEase(Ease.Linear))
            .Append(panel.transform.TweenMoveY(2f, 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add($"move starts at {host.Time.time:0.0}")))
            .Join(host.Tweens.To(() => alpha.value, v => alpha.value = v, 1f, 0.25f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .AppendCallback(() => log.Add($"end {panel.transform.position.Y}"));
        seq.OnComplete(() => log.Add("complete"));
        float t0 = host.Time.time;
        Assert.Equal(1f, seq.TimelineLength, 4);
        Assert.Equal(1, host.Tweens.ActiveCount); // the children belong to the sequence

        host.RunFrames(18); // 0.3 s
        // 0.3 s into a 0.5 s linear scale from 0 to 1 gives 0.6.
        Assert.Equal(0.6f, panel.transform.localScale.X, 2);
        Assert.Equal(0f, alpha.value);
        Assert.Equal(new[] { "quarter" }, log);

        host.RunFrames(27); // 0.75 s: the move is halfway, the fade already done
        Assert.Equal(1f, panel.transform.localScale.X);
        Assert.Equal(1f, panel.transform.position.Y, 2);
        Assert.Equal(1f, alpha.value);

        host.RunFrames(20);
        // The appended callback reads a Y of exactly 2, so the move has to reach its end before
        // the callback runs, and the sequence's own OnComplete comes last.
        Assert.Equal(new[] { "quarter", $"move starts at {t0 + 0.5f:0.0}", "end 2", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void IntervalsAndInsertsPlaceTweensInTime()
    {
        using var host = TweenFixture.Host();
        var a = new TweenFixture.Box();
        var b = new TweenFixture.Box();
        // The insert at 0.1 s and its own delay of 0.1 s add up, so b runs from 0.2 to 0.4 s and
        // stands at 0.05 / 0.2 = 0.25 after 15 frames. It ends before the last child does and
        // leaves the length at 1 s.
        var seq = host.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(host.Tweens.To(() => a.value, v => a.value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.1f, host.Tweens.To(() => b.value, v => b.value = v, 1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f));
        host.RunFrames(15); // 0.25 s
        Assert.Equal(0f, a.value);
        Assert.Equal(0.25f, b.value, 2);
        host.RunFrames(30); // 0.75 s
        Assert.Equal(0.5f, a.value, 2);
        Assert.Equal(1f, b.value);
        Assert.Equal(1f, seq.TimelineLength, 4);
    }

    [Fact]
    public void KillingASequenceStopsItsChildrenWithoutCallbacks()
    {
        using var host = TweenFixture.Host();
        var a = new TweenFixture.Box();
        int calls = 0;
        var child = host.Tweens.To(() => a.value, v => a.value = v, 1f, 1f).OnComplete(() => calls++);
        var seq = host.Tweens.Sequence().Append(child).AppendCallback(() => calls++);
        seq.OnComplete(() => calls++);
        host.RunFrames(10);
        float held = a.value;
        host.Tweens.KillAll();
        host.RunFrames(80);
        // The child, the appended callback and the sequence would each have added one by now, 90
        // frames into a 1 s timeline.
        Assert.Equal(0, calls);
        Assert.Equal(held, a.value);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void ALoopingSequenceReplaysFromTheStart()
    {
        using var host = TweenFixture.Host();
        var a = new TweenFixture.Box();
        int marks = 0;
        var seq = host.Tweens.Sequence()
            .Append(host.Tweens.To(() => a.value, v => a.value = v, 1f, 0.3f).SetEase(Ease.Linear))
            .AppendCallback(() => marks++);
        seq.SetLoops(3);
        host.RunFrames(24); // 0.4 s: in the second loop
        Assert.Equal(1, marks);
        // One loop takes 18 frames, so frame 24 is 6 frames into the second: 6 / 18 = 0.333. The
        // box has gone back to its start value rather than on from 1.
        Assert.Equal(0.333f, a.value, 2);
        host.RunFrames(40);
        Assert.Equal(3, marks);
        Assert.Equal(1f, a.value);
    }

    [Fact]
    public void CompletingASequenceFinishesEveryChild()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("a");
        var order = new List<string>();
        var seq = host.Tweens.Sequence()
            .Append(go.transform.TweenMoveX(3f, 1f).OnComplete(() => order.Add("x")))
            .Append(go.transform.TweenMoveZ(4f, 1f).OnComplete(() => order.Add("z")))
            .AppendCallback(() => order.Add("cb"));
        seq.OnComplete(() => order.Add("seq"));
        host.RunFrames(3);
        // After three frames the second move has not begun. Completing has to start and finish
        // each child in timeline order, running its callbacks on the way.
        seq.Complete();
        Assert.Equal(new Vector3(3, 0, 4), go.transform.position);
        Assert.Equal(new[] { "x", "z", "cb", "seq" }, order);
    }

    [Fact]
    public void SequencesRefuseWhatTheyCannotPlace()
    {
        using var host = TweenFixture.Host();
        var seq = host.Tweens.Sequence();
        // An endless tween has no end, so nothing could be placed after it.
        var endless = host.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => seq.Append(endless));
        var child = host.Tweens.To(() => 0f, _ => { }, 1f, 1f);
        seq.Append(child);
        // A tween can belong to one sequence only, and this child already has one.
        Assert.Throws<ArgumentException>(() => host.Tweens.Sequence().Append(child));
        seq.Append(host.Tweens.To(() => 0f, _ => { }, 1f, 1f));
        // Adding is allowed up to here, as the Append above shows; once the sequence has run a
        // frame, its timeline is closed.
        host.Tick();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
