using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]      // before the first key: the first value
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]       // after the last key: the last value
    public void EaseInOutCurveIsAFlatEndedHermite(float time, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void TangentsShapeTheCurve()
    {
        // Leaving 0 with slope 2 and arriving at 1 flat: h10 * 2 + h01 = 0.125 * 2 + 0.5 at the middle.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        Assert.Equal(6f, line.Evaluate(2f), 4);
        Assert.Equal(3f, line.Evaluate(0.5f), 4);
    }

    [Fact]
    public void KeysAreKeptInTimeOrderAndStepKeysHold()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 5f), new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(0.5f, 3f));
        Assert.Equal(3, curve.length);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.keys.Select(k => k.time));
        Assert.Equal(1f, curve.Evaluate(0.4f)); // stepped: holds the first value until the next key
        Assert.Equal(0f, curve.startTime);
        Assert.Equal(1f, curve.endTime);
        curve.AddKey(-2f, 7f);
        Assert.Equal(7f, curve.Evaluate(-5f));
        Assert.Equal(-2f, curve[0].time);
    }

    [Fact]
    public void ACurveUsedAsEaseIsStretchedOverTheTween()
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        // Out to the end and back, authored over two seconds but played over one.
        var punch = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
        bool completed = false;
        host.Tweens.To(() => box.value, v => box.value = v, 10f, 1f).SetEase(punch).OnComplete(() => completed = true);
        host.RunFrames(30);
        Assert.Equal(10f, box.value, 2);
        host.RunFrames(40);
        Assert.True(completed);
        Assert.Equal(0f, box.value);
    }
}
