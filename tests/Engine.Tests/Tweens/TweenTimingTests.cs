/*
 * Checks when a tween starts, steps and ends, and what values it gives on the way, across delays,
 * loops, pauses, time scales, relative ends, From values and speed-based durations. Values in
 * mid-flight are checked on linear tweens, where progress is simply elapsed time over duration: 15
 * frames of a 1 s tween from 0 to 1 give 0.25. Several tests also compare frame numbers or
 * callback order, since game code can depend on which phase of a frame a change appears in.
 * Spawner makes a tween inside Update to find where the tween phase falls.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Makes one tween in Update when make has been set, then notes what the box holds in
    /// LateUpdate of that same frame. The NaN makes the test fail if no such LateUpdate is seen.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Func<Tween>? make;
        public TweenFixture.Box box = new();
        public float seenInLateUpdate = float.NaN;
        public int madeInFrame = -1;

        protected override void Update()
        {
            if (make == null) return;
            make();
            // Cleared so that later frames don't make further tweens.
            make = null;
            madeInFrame = Time.frameCount;
        }

        protected override void LateUpdate()
        {
            // Later frames are ignored, because their larger values would overwrite the one being
            // tested.
            if (madeInFrame == Time.frameCount) seenInLateUpdate = box.value;
        }
    }

    [Fact]
    public void ATweenMadeInUpdateMovesInThatFramesTweenPhaseBeforeLateUpdate()
    {
        using var host = TweenFixture.Host();
        var s = host.CreateObject("spawner").AddComponent<Spawner>();
        host.Tick(); // Start
        s.make = () => host.Tweens.To(() => s.box.value, v => s.box.value = v, 60f, 1f).SetEase(Ease.Linear);
        host.Tick();
        // 60 units in 60 frames is one unit a frame, so a 1 here means exactly one step ran
        // between Update and LateUpdate.
        Assert.Equal(1f, s.seenInLateUpdate, 3);
    }

    [Fact]
    public void ATweenMadeInATweenCallbackFirstMovesInTheNextFrame()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        Tween? second = null;
        host.Tweens.DelayedCall(0.05f, () =>
            second = host.Tweens.To(() => box.value, v => box.value = v, 60f, 1f).SetEase(Ease.Linear));
        while (second == null) host.Tick();
        // The loop above stops in the frame whose callback made the tween. It must not have been
        // stepped in that same pass, so the box is still at 0.
        Assert.Equal(0f, box.value);
        Assert.False(second.HasStarted);
        host.Tick();
        Assert.Equal(1f, box.value, 3);
    }

    [Fact]
    public void CompletionSetsTheExactEndValueThenRunsCallbacksInTheSameFrame()
    {
        using var host = TweenFixture.Host();
        // 3.3 + (0.1 - 3.3) rounds to 0.0999999 in floats, so the end must be set, not computed.
        var box = new TweenFixture.Box { value = 3.3f };
        var calls = new List<string>();
        int completeFrame = -1;
        var tween = host.Tweens.To(() => box.value, v => box.value = v, 0.1f, 0.3f)
            .SetEase(Ease.OutElastic)
            .OnStart(() => calls.Add("start"))
            .OnStepComplete(() => calls.Add($"step {box.value}"))
            .OnComplete(() => { calls.Add($"complete {box.value}"); completeFrame = host.Time.frameCount; });
        int lastUpdateFrame = -1;
        // Records the last frame that updated the value, to show below that completion doesn't
        // wait for another one.
        tween.OnUpdate(() => lastUpdateFrame = host.Time.frameCount);
        host.RunFrames(25);
        // Both callbacks already read the exact end value, and the loop's step is reported before
        // the completion.
        Assert.Equal(new[] { "start", "step 0.1", "complete 0.1" }, calls);
        Assert.Equal(0.1f, box.value);
        Assert.Equal(lastUpdateFrame, completeFrame);
        Assert.False(tween.IsActive);
        // Auto-kill has taken the tween out of play, but the handle still reports that it
        // completed.
        Assert.True(tween.IsComplete);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheDelayEnds()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box { value = 1f };
        bool started = false;
        host.Tweens.To(() => box.value, v => box.value = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);
        host.RunFrames(24); // 0.4 s
        Assert.False(started);
        Assert.Equal(1f, box.value);
        box.value = 5f; // changed while the tween waits
        host.RunFrames(12); // 0.6 s in all, 0.1 s past the delay
        Assert.True(started);
        // The tween goes from 5 to 10 in 1 s, so 0.1 s past the delay gives 5.5. A start read at
        // creation would have given about 1.9.
        Assert.Equal(5.5f, box.value, 2);
    }

    [Theory]
    [InlineData(1, 4f)]
    [InlineData(3, 12f)]
    public void ZeroDurationCompletesOnItsFirstStep(int loops, float final)
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        int done = 0, steps = 0;
        host.Tweens.To(() => box.value, v => box.value = v, 4f, 0f).SetLoops(loops, LoopType.Incremental)
            .OnStepComplete(() => steps++).OnComplete(() => done++);
        // One tick has to play all the loops. Each adds 4, so three loops end at 12 with three
        // step callbacks but one completion.
        host.Tick();
        Assert.Equal(1, done);
        Assert.Equal(loops, steps);
        Assert.Equal(final, box.value);
    }

    // A number from 0 to 1 over 0.2 s per loop, read at 0.35 s (in the second loop) and at the end.
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.75f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.25f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.75f, 3f)]
    public void LoopsRepeatAsTheirTypeSays(LoopType type, int loops, float inSecondLoop, float final)
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        int steps = 0, completes = 0;
        host.Tweens.To(() => box.value, v => box.value = v, 1f, 0.2f)
            .SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // 21 frames are 0.35 s, which is 0.15 s or three quarters into the second loop. Restart
        // gives 0.75, Yoyo runs backwards to 0.25, and Incremental adds the finished loop for
        // 1.75.
        host.RunFrames(21);
        Assert.Equal(inSecondLoop, box.value, 3);
        Assert.Equal(1, steps);
        host.RunFrames(60);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        // With Yoyo the last direction decides: three loops end at 1, two end back at 0.
        Assert.Equal(final, box.value);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        int steps = 0;
        bool completed = false;
        var tween = host.Tweens.To(() => box.value, v => box.value = v, 1f, 0.2f)
            .SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed = true);
        host.RunSeconds(10f);
        // 10 s of 0.2 s loops make 50; the range allows one either way, as rounding may move the
        // last boundary by a frame.
        Assert.InRange(steps, 49, 51);
        Assert.False(completed);
        Assert.True(tween.IsPlaying);
        Assert.Equal(-1, tween.Loops);
    }

    [Fact]
    public void PauseHoldsTheValueAndPlayResumesFromThere()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        var tween = host.Tweens.To(() => box.value, v => box.value = v, 1f, 1f).SetEase(Ease.Linear);
        host.RunFrames(15);
        tween.Pause();
        float held = box.value;
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        host.RunFrames(30);
        Assert.Equal(held, box.value);
        tween.Play();
        Assert.True(tween.IsPlaying);
        host.RunFrames(15);
        // 15 frames before the pause and 15 after it make 0.5. Had the 30 paused frames counted,
        // the value would be 1.
        Assert.Equal(0.5f, box.value, 3);
    }

    [Fact]
    public void UnscaledTweensRunWhileGameTimeIsFrozen()
    {
        using var host = TweenFixture.Host();
        var game = new TweenFixture.Box();
        var real = new TweenFixture.Box();
        host.Tweens.To(() => game.value, v => game.value = v, 1f, 1f).SetEase(Ease.Linear);
        host.Tweens.To(() => real.value, v => real.value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // The scale is changed after both tweens are made, so they have to follow it frame by
        // frame.
        host.Time.timeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(0f, game.value);
        Assert.Equal(0.5f, real.value, 3);
        host.Time.timeScale = 2f;
        host.RunFrames(15);
        // 15 frames at double speed are 0.5 s of game time but only 0.25 s of real time, which
        // takes the unscaled tween from 0.5 to 0.75.
        Assert.Equal(0.5f, game.value, 3);
        Assert.Equal(0.75f, real.value, 3);
    }

    [Fact]
    public void RelativeEndsAreOffsetsFromTheStart()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("a");
        go.transform.position = new Vector3(2, 1, 0);
        go.transform.TweenMove(new Vector3(1, 0, -3), 0.5f).SetRelative();
        host.RunFrames(40);
        // The end is start plus offset on each axis: (2, 1, 0) + (1, 0, -3).
        Assert.Equal(new Vector3(3, 1, -3), go.transform.position);
    }

    [Fact]
    public void FromValuesAreSetAtOnceAndTheTweenEndsAtItsEnd()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("popup");
        go.transform.TweenScale(1f, 0.25f).From(Vector3.Zero).SetEase(Ease.OutBack);
        Assert.Equal(Vector3.Zero, go.transform.localScale); // no frame at full size before the pop
        var seen = new List<float>();
        host.Tweens.FromTo(v => seen.Add(v), 5f, 10f, 0.25f);
        // FromTo has no getter and passes its first value to the setter straight away, so this
        // entry exists before any frame has run.
        Assert.Equal(5f, seen[0]);
        host.RunFrames(20);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(10f, seen[^1]);
    }

    [Fact]
    public void VectorAndColourTweensMoveEveryChannel()
    {
        using var host = TweenFixture.Host();
        var v = Vector3.Zero;
        var c = new Color(1, 1, 1, 1);
        var tinted = new Color(1, 0.5f, 0, 1);
        host.Tweens.To(() => v, x => v = x, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        host.Tweens.To(() => c, x => c = x, new Color(0, 0, 0, 0), 1f).SetEase(Ease.Linear);
        host.Tweens.ToAlpha(() => tinted, x => tinted = x, 0f, 1f).SetEase(Ease.Linear);
        host.RunFrames(30);
        Assert.Equal(1f, v.X, 3); Assert.Equal(2f, v.Y, 3); Assert.Equal(3f, v.Z, 3);
        Assert.Equal(0.5f, c.r, 3); Assert.Equal(0.5f, c.a, 3);
        // ToAlpha must leave the other channels alone, so green stays at 0.5 while alpha halves.
        Assert.Equal(0.5f, tinted.g, 5); Assert.Equal(0.5f, tinted.a, 3);
        host.RunFrames(40);
        Assert.Equal(new Color(0, 0, 0, 0), c);
        Assert.Equal(new Color(1, 0.5f, 0, 0), tinted);
    }

    [Fact]
    public void SpeedBasedTweensTakeAsLongAsTheDistanceAsks()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("runner");
        // With SetSpeedBased the 4 is units per second, not seconds, so 10 units take 10 / 4 = 2.5
        // s.
        var tween = go.transform.TweenMove(new Vector3(0, 0, 10), 4f).SetSpeedBased().SetEase(Ease.Linear);
        // The distance depends on the start value, which is read when the tween starts, so
        // Duration is checked after a frame has run.
        host.Tick();
        Assert.Equal(2.5f, tween.Duration, 4);
        host.RunSeconds(1f);
        // One frame plus 1 s at 4 units a second gives about 4.07.
        Assert.InRange(go.transform.position.Z, 3.95f, 4.15f);
    }
}
