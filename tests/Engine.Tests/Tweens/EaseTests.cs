/*
 * Checks the easing functions twice: by calling EaseFunctions.Evaluate with a fraction of time,
 * and by running real tweens frame by frame and reading the value they set. The direct tests cover
 * sample points, both ends and the overshoot setting. The tween tests need a host from
 * TweenFixture, where 30 frames are half of a one-second tween and 70 frames are past its end.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Samples avoid the ends, where a wrong formula could still give 0 or 1. InOut eases are
    /// sampled inside one half: InOutQuad at 0.25 gives 2 * 0.25 * 0.25 = 0.125, and at 0.75 the
    /// mirrored 1 - 0.125 = 0.875. OutBounce is sampled in two of its arcs: 0.2 lies in the first,
    /// 7.5625 * 0.04 = 0.3025, and 0.5 in the second.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void EasesFollowTheirFormulasMidway(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// The cases come from the enum, so a newly added ease is tested without touching this file.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndIsContinuousThere(Ease ease)
    {
        // The ends must be exact, and times outside 0 to 1 are held at the nearer end.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // A formula with a wrong constant jumps at the ends instead of meeting 0 and 1.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    [Fact]
    public void BackOvershootCanBeTuned()
    {
        // With overshoot s the value at 0.6 is 1 - (s + 1) * 0.064 + s * 0.16: about 0.984 for 0.5
        // and 1.224 for 3, so only the strong one is past the end.
        float soft = EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 0.5f);
        float strong = EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 3f);
        Assert.True(strong > soft);
        Assert.True(strong > 1f);
    }

    // Through a real tween: a number from 0 to 1 over one second, read after a number of frames.
    [Theory]
    [InlineData(Ease.Linear, 0, 0f, 0.001f)]
    [InlineData(Ease.Linear, 30, 0.5f, 0.001f)]
    [InlineData(Ease.Linear, 70, 1f, 0f)]
    [InlineData(Ease.OutBack, 30, 1.0877f, 0.002f)]
    [InlineData(Ease.OutBack, 70, 1f, 0f)]
    [InlineData(Ease.InExpo, 6, 0.002f, 0.001f)]
    [InlineData(Ease.InExpo, 30, 0.03125f, 0.001f)]
    [InlineData(Ease.InExpo, 70, 1f, 0f)]
    [InlineData(Ease.OutQuad, 30, 0.75f, 0.001f)]
    public void TweenValueFollowsItsEase(Ease ease, int frames, float expected, float tolerance)
    {
        using var host = TweenFixture.Host();
        var box = new TweenFixture.Box();
        host.Tweens.To(() => box.value, v => box.value = v, 1f, 1f).SetEase(ease);
        host.RunFrames(frames);
        // The finished cases have a tolerance of 0, so the tween must land exactly on its target.
        // InExpo after 6 frames is at a tenth of its time: 2 to the power -9, about 0.002.
        Assert.InRange(box.value, expected - tolerance, expected + tolerance);
    }

    [Fact]
    public void OutBackGoesPastTheEndMidwayAndInExpoStaysNearZeroEarly()
    {
        using var host = TweenFixture.Host();
        var back = new TweenFixture.Box();
        var expo = new TweenFixture.Box();
        host.Tweens.To(() => back.value, v => back.value = v, 1f, 1f).SetEase(Ease.OutBack);
        host.Tweens.To(() => expo.value, v => expo.value = v, 1f, 1f).SetEase(Ease.InExpo);
        float maxBack = 0f;
        for (int i = 0; i < 70; i++)
        {
            host.Tick();
            maxBack = MathF.Max(maxBack, back.value);
            // At i = 29 thirty frames have run, so InExpo is at half its time with about 0.031,
            // just under the bound.
            if (i < 30) Assert.True(expo.value < 0.04f, $"InExpo at frame {i} was {expo.value}");
        }
        Assert.True(maxBack > 1.05f);
        // Passing the end midway must not leave a remainder: both tweens finish exactly on 1.
        Assert.Equal(1f, back.value);
        Assert.Equal(1f, expo.value);
    }

    [Fact]
    public void DefaultEaseIsTheRunnersDefault()
    {
        using var host = TweenFixture.Host();
        Assert.Equal(Ease.OutQuad, host.Tweens.To(() => 0f, _ => { }, 1f, 1f).Ease);
        // The default is changed between two tweens that set no ease themselves, so the second
        // must pick up the new one.
        host.Tweens.defaultEase = Ease.Linear;
        Assert.Equal(Ease.Linear, host.Tweens.To(() => 0f, _ => { }, 1f, 1f).Ease);
    }
}
