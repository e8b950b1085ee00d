/*
 * Checks how a tween's life ends or begins again: killed all together, by target or by handle,
 * completed early, lost with its target, stopped by a failing callback, restarted, or reused from
 * the pool. The tests look at which callbacks ran, what value was left behind, and what IsActive,
 * ActiveCount or PooledCount report. After a kill, more frames are run so that a tween still
 * stepping would be seen to change its value. RoutineHolder serves both as a component to tie a
 * tween to and as the runner of a routine that waits for one.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenLifetimeTests
{
    [Fact]
    public void KillAllStopsEverythingWithoutCompleting()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        var go = host.CreateObject("a");
        int completes = 0;
        host.Tweens.To(() => box.value, v => box.value = v, 1f, 1f).OnComplete(() => completes++);
        go.transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        host.Tweens.DelayedCall(0.5f, () => completes++);
        host.RunFrames(10);
        float held = box.value;
        var heldPos = go.transform.position;
        // KillAll returns how many it stopped, and the delayed call counts as one of them.
        Assert.Equal(3, host.Tweens.KillAll());
        Assert.Equal(0, host.Tweens.ActiveCount);
        host.RunFrames(90);
        Assert.Equal(0, completes);
        Assert.Equal(held, box.value);
        Assert.Equal(heldPos, go.transform.position);
        // Shows the tween was still under way when it was stopped, so the equal values above are
        // not just two finished ones.
        Assert.NotEqual(1f, box.value);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var host = TweenFixture.Host();
        var a = host.CreateObject("a");
        var b = host.CreateObject("b");
        var box = new TweenFixture.Box();
        a.transform.TweenMove(Vector3.One, 1f);
        a.transform.TweenScale(2f, 1f);
        // A number tween is given no target by itself. SetTarget ties it to a's transform, which
        // makes it the third one killed below.
        host.Tweens.To(() => box.value, v => box.value = v, 1f, 1f).SetTarget(a.transform);
        b.transform.TweenMove(Vector3.One, 1f);
        // The tweens are tied to the transform, yet asking by the object finds them too.
        Assert.True(host.Tweens.IsTweening(a));
        Assert.Equal(3, a.transform.KillTweens());
        Assert.False(host.Tweens.IsTweening(a));
        Assert.True(host.Tweens.IsTweening(b.transform));
        host.RunFrames(5);
        // The kill came before any frame ran, so a has not moved at all.
        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.NotEqual(Vector3.Zero, b.transform.position);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRunsOnComplete()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("a");
        bool done = false;
        var tween = go.transform.TweenMove(new Vector3(3, 0, 0), 1f).SetLoops(4, LoopType.Incremental).OnComplete(() => done = true);
        host.RunFrames(5);
        tween.Kill(complete: true);
        Assert.True(done);
        // Incremental loops each go on from where the last one ended, so completing lands after
        // all four: 4 * 3 = 12, not 3.
        Assert.Equal(new Vector3(12, 0, 0), go.transform.position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompleteBeforeStartingTakesTheStartThenJumpsToTheEnd()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box { value = 2f };
        var calls = new List<string>();
        var tween = host.Tweens.To(() => box.value, v => box.value = v, 3f, 1f).SetRelative().SetDelay(5f)
            .OnStart(() => calls.Add("start")).OnComplete(() => calls.Add("complete"));
        // Completing skips the 5 s delay but must still read the start value, because the end is
        // relative: 2 + 3 = 5. OnStart therefore runs too, and before OnComplete.
        tween.Complete();
        Assert.Equal(5f, box.value);
        Assert.Equal(new[] { "start", "complete" }, calls);
    }

    [Fact]
    public void ADestroyedTargetsTweenDiesQuietly()
    {
        using var host = TweenFixture.Host(out var log);
        var go = host.CreateObject("enemy");
        var holder = go.AddComponent<RoutineHolder>();
        int updates = 0, completes = 0;
        var move = go.transform.TweenMove(new Vector3(0, 0, 10), 1f).OnUpdate(() => updates++).OnComplete(() => completes++);
        // A number tween tied to a component: its setter would fail once the object is gone.
        host.Tweens.To(() => 0f, v => { if (holder.IsDestroyed) throw new InvalidOperationException("set after destroy"); }, 1f, 1f)
            .SetTarget(holder).OnComplete(() => completes++);
        host.RunFrames(5);
        host.Destroy(go);
        host.Tick(); // destroyed at the end of this frame
        // Counted only after the frame in which the object goes, since the tween may still step
        // during that frame.
        int updatesAtDestroy = updates;
        host.RunFrames(90);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.Equal(0, completes);
        Assert.False(move.IsActive);
        Assert.Equal(0, host.Tweens.ActiveCount);
        // The setter above throws once its component is destroyed, and a failing callback is
        // logged as an error, so an empty log shows that it was not called again.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndKillsOnlyItsTween()
    {
        using var host = TweenFixture.Host(out var log);
        var box = new TweenFixture.Box();
        var bad = host.Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        host.Tweens.To(() => box.value, v => box.value = v, 1f, 0.5f);
        host.RunFrames(40);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, box.value);
        // A single entry means the callback was not run again after its first failure, though 40
        // frames went by.
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.level);
        Assert.Contains("boom", error.message);
    }

    [Fact]
    public void AKeptTweenCanBeRestartedAndAKilledOneBroughtBack()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        int completes = 0;
        var tween = host.Tweens.To(() => box.value, v => box.value = v, 1f, 0.25f).SetEase(Ease.Linear)
            .SetAutoKill(false).OnComplete(() => completes++);
        // The tween needs 15 frames. After 20 it is complete and no longer playing, but it stays
        // active because auto-kill is off.
        host.RunFrames(20);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        tween.Restart();
        Assert.Equal(0f, box.value); // back to the start value taken the first time
        host.RunFrames(20);
        Assert.Equal(2, completes);

        tween.Kill();
        Assert.False(tween.IsActive);
        // A whole frame passes with the tween dead, so Restart has to bring it back later than the
        // frame of its kill.
        host.Tick();
        tween.Restart();
        Assert.True(tween.IsPlaying);
        host.RunFrames(20);
        Assert.Equal(3, completes);
        Assert.Equal(1f, box.value);
    }

    [Fact]
    public void RestartingFromOnCompleteKeepsTheTweenAlive()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        int completes = 0;
        // Declared before it is assigned because the callback refers to the variable itself.
        Tween? tween = null;
        tween = host.Tweens.To(() => box.value, v => box.value = v, 1f, 0.1f).OnComplete(() =>
        {
            // The first two completions restart the tween from inside its own callback, which must
            // win over auto-kill. The third lets it end, after about 18 of the 60 frames.
            if (++completes < 3) tween!.Restart();
        });
        host.RunFrames(60);
        Assert.Equal(3, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void RecyclableTweensAreReusedCleanly()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("coin");
        int oldCompletes = 0;
        var first = go.transform.TweenMove(Vector3.One, 0.1f).SetRecyclable().OnComplete(() => oldCompletes++);
        host.RunFrames(10);
        Assert.Equal(1, oldCompletes);
        Assert.Equal(1, host.Tweens.PooledCount);

        var box = new TweenFixture.Box();
        var second = host.Tweens.To(() => box.value, v => box.value = v, 4f, 0.1f);
        // The pool hands out the same object, so the old handle now controls the new tween. Code
        // must not keep using a recyclable tween after it has finished.
        Assert.Same(first, second);
        Assert.Equal(0, host.Tweens.PooledCount);
        // The move was tied to a transform, and none of its target, callback or end value may leak
        // into the reused tween.
        Assert.Null(second.Target);
        Assert.Equal(Ease.OutQuad, second.Ease);
        host.RunFrames(10);
        Assert.Equal(4f, box.value);
        Assert.Equal(1, oldCompletes);
        Assert.Equal(Vector3.One, go.transform.position);

        // Not recyclable unless asked: a finished tween is left to its owner.
        host.Tweens.To(() => 0f, _ => { }, 1f, 0.1f);
        host.RunFrames(10);
        // This covers the reused tween as well: the recyclable setting must not carry over from
        // its earlier life.
        Assert.Equal(0, host.Tweens.PooledCount);
    }

    [Fact]
    public void WaitForCompletionResumesARoutineWhenTheTweenEnds()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("a");
        var runner = go.AddComponent<RoutineHolder>();
        host.Tick();
        var tween = go.transform.TweenMoveY(1f, 0.5f);
        runner.Run(tween);
        // The tween lasts 30 frames, so the routine must still be waiting after 25 and be through
        // after 35.
        host.RunFrames(25);
        Assert.False(runner.done);
        host.RunFrames(10);
        Assert.True(runner.done);
    }

    private sealed class RoutineHolder : Behaviour
    {
        public bool done;
        public void Run(Tween t) => StartRoutine(Wait(t));
        private System.Collections.IEnumerator Wait(Tween t)
        {
            // The routine rests here until the tween ends, so done can only turn true once it has
            // been resumed.
            yield return t.WaitForCompletion();
            done = true;
        }
    }
}
