/*
 * Checks the tween shortcuts on a Transform: moves, rotations, look-ats, scaling, and changing the
 * end value of a tween already made. Each test builds its own host through TweenFixture.Host,
 * which has already run one frame, so N more frames give N/60 s of tween time. End values are
 * compared after more frames than the duration needs, when the tween is at rest. Angles go through
 * Yaw, Quat.Angle or Mathx.DeltaAngle where the wrap at 360 degrees would upset a plain
 * comparison.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TransformTweenTests
{
    /// <summary>
    /// Takes the heading from the forward axis, so +Z gives 0 and +X gives 90. The result wraps at
    /// 180 degrees, so a total turn has to be summed from small differences.
    /// </summary>
    private static float Yaw(Transform t)
    {
        var f = t.forward;
        return MathF.Atan2(f.X, f.Z) * Quat.Rad2Deg;
    }

    /// <summary>
    /// Reads and writes back the whole local position each frame. A tween that wrote X as well as Y
    /// would undo these steps.
    /// </summary>
    private sealed class Sideways : Behaviour
    {
        protected override void Update()
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X + 0.1f, p.Y, p.Z);
        }
    }

    [Fact]
    public void OneAxisLocalMovesLeaveTheOtherAxesToOtherCode()
    {
        using var host = TweenFixture.Host();
        var parent = host.CreateObject("parent");
        parent.transform.position = new Vector3(100, 0, 0);
        var go = host.CreateObject("jumper", parent.transform);
        go.AddComponent<Sideways>();
        go.transform.localPosition = new Vector3(0, 0, 5);
        go.transform.TweenLocalMoveY(2f, 0.5f);
        // The move lasts 30 frames and then rests for ten. 40 steps of 0.1 bring X to about 4,
        // give or take float rounding.
        host.RunFrames(40);
        var p = go.transform.localPosition;
        Assert.Equal(2f, p.Y);
        Assert.Equal(5f, p.Z);
        Assert.InRange(p.X, 3.9f, 4.1f); // the behaviour's 40 steps all survived
    }

    [Fact]
    public void WorldAndLocalMovesUseTheirOwnSpace()
    {
        using var host = TweenFixture.Host();
        var parent = host.CreateObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var a = host.CreateObject("a", parent.transform);
        var b = host.CreateObject("b", parent.transform);
        a.transform.TweenMove(new Vector3(1, 2, 3), 0.2f);
        b.transform.TweenLocalMove(new Vector3(1, 2, 3), 0.2f);
        host.RunFrames(20);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        // The same numbers mean different places: b's local X of 1 plus the parent's 10 gives 11
        // in the world.
        Assert.Equal(new Vector3(11, 2, 3), b.transform.position);
    }

    // Total turn about Y, summed frame by frame, from no rotation to the given yaw.
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 1800f, false, 1800f)]
    [InlineData(RotateMode.FastBeyond360, 270f, false, 270f)]
    [InlineData(RotateMode.Fast, 270f, false, -90f)]
    [InlineData(RotateMode.FastBeyond360, -720f, true, -720f)]
    public void RotationsGoTheShortWayOrBeyond360(RotateMode mode, float yaw, bool relative, float expectedTurn)
    {
        using var host = TweenFixture.Host();
        var wheel = host.CreateObject("wheel");
        // Fast treats 270 as the equivalent -90 and turns the shorter way, while FastBeyond360
        // keeps whole turns, so 1800 is five of them.
        wheel.transform.TweenRotate(new Vector3(0, yaw, 0), 1f, mode).SetEase(Ease.Linear).SetRelative(relative);
        float turned = 0f, last = Yaw(wheel.transform);
        for (int i = 0; i < 70; i++)
        {
            host.Tick();
            float now = Yaw(wheel.transform);
            // DeltaAngle is only right for steps under 180 degrees. The fastest case turns 1800 /
            // 60 = 30 degrees a frame, and a step from 170 to -160 adds 30, not -330.
            turned += Mathx.DeltaAngle(last, now);
            last = now;
        }
        // The final pose looks the same after five turns as after none, so only this sum tells
        // them apart.
        Assert.InRange(turned, expectedTurn - 0.5f, expectedTurn + 0.5f);
        Assert.True(Quat.Angle(wheel.transform.rotation, Quat.Euler(0, yaw, 0)) < 0.1f);
    }

    [Fact]
    public void LocalRotationIsRelativeToTheParent()
    {
        using var host = TweenFixture.Host();
        var parent = host.CreateObject("parent");
        parent.transform.rotation = Quat.Euler(0, 90, 0);
        var child = host.CreateObject("child", parent.transform);
        child.transform.TweenLocalRotate(new Vector3(0, 45, 0), 0.2f);
        host.RunFrames(20);
        Assert.True(Quat.Angle(child.transform.localRotation, Quat.Euler(0, 45, 0)) < 0.1f);
        // Parent and child turn about the same axis, so their angles add: 90 + 45 = 135.
        Assert.True(Quat.Angle(child.transform.rotation, Quat.Euler(0, 135, 0)) < 0.1f);
    }

    [Fact]
    public void LookAtAboutYOnlyTurnsAcrossTheGroundAndKeepsPitch()
    {
        using var host = TweenFixture.Host();
        var fighter = host.CreateObject("fighter");
        fighter.transform.rotation = Quat.Euler(20, 0, 0);
        var target = new Vector3(10, 5, 0); // to the right and above
        // Seen from above, the target lies along +X, so yaw must reach 90. Its height of 5 must
        // not disturb the pitch of 20.
        fighter.transform.TweenLookAt(target, 0.3f, AxisConstraint.Y);
        host.RunFrames(25);
        var e = fighter.transform.eulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(90f, e.Y, 2);
        // A roll just below 360 counts as nearly zero here, which a plain comparison would miss.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0, e.Z)) < 0.01f);
    }

    [Fact]
    public void FreeLookAtPointsTheForwardAxisAtTheTarget()
    {
        using var host = TweenFixture.Host();
        var eye = host.CreateObject("eye");
        eye.transform.position = new Vector3(1, 0, 1);
        var target = new Vector3(4, 4, 1);
        eye.transform.TweenLookAt(target, 0.3f);
        host.RunFrames(25);
        // The offset is (3, 4, 0) with length 5, so the wanted direction is (0.6, 0.8, 0).
        var want = Vector3.Normalize(target - eye.transform.position);
        Assert.True(Vector3.Dot(eye.transform.forward, want) > 0.9999f);
    }

    [Fact]
    public void LookAtAboutXOnlyPitches()
    {
        using var host = TweenFixture.Host();
        var turret = host.CreateObject("turret");
        turret.transform.rotation = Quat.Euler(0, 90, 0); // facing +X
        // The target is 5 ahead along +X and 5 up, hence 45 degrees; the 3 to the side must not
        // count. With it, the distance ahead would be about 5.83 and the pitch only about 40.6.
        turret.transform.TweenLookAt(new Vector3(5, 5, 3), 0.3f, AxisConstraint.X);
        host.RunFrames(25);
        var e = turret.transform.eulerAngles;
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(-45f, Mathx.DeltaAngle(0, e.X), 2); // up 45 degrees; positive X pitches down
    }

    [Fact]
    public void ReaimedLookAtFollowsAMovingTarget()
    {
        using var host = TweenFixture.Host();
        var fighter = host.CreateObject("fighter");
        // The turn lasts 12 frames but is re-aimed for 60, so the tween has to stay alive after it
        // arrives.
        var tween = fighter.transform.TweenLookAt(new Vector3(0, 0, 10), 0.2f, AxisConstraint.Y).SetAutoKill(false);
        for (int i = 0; i < 60; i++)
        {
            tween.ChangeEndValue(new Vector3(10, 0, 0));
            host.Tick();
        }
        Assert.Equal(90f, Yaw(fighter.transform), 1);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void ChangeEndValueWithoutRestartKeepsProgress()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("a");
        var tween = go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        host.RunFrames(30);
        tween.ChangeEndValue(20f, restartFromCurrent: false);
        host.Tick();
        // Start and elapsed time are kept, so X jumps from about 5 to 20 * 31/60 = 10.33 in a
        // single frame.
        Assert.Equal(10.33f, go.transform.position.X, 1);
        host.RunFrames(40);
        Assert.Equal(20f, go.transform.position.X);
    }

    [Fact]
    public void ScaleTweensTheLocalScale()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("coin");
        go.transform.TweenScale(new Vector3(2, 3, 4), 0.2f).SetEase(Ease.InOutSine);
        host.RunFrames(20);
        Assert.Equal(new Vector3(2, 3, 4), go.transform.localScale);
    }

    [Fact]
    public void WrongValueTypeForAKindIsRefused()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("a");
        var move = go.transform.TweenMove(Vector3.One, 1f);
        Assert.Throws<InvalidOperationException>(() => move.ChangeEndValue(3f));
        Assert.Throws<InvalidOperationException>(() => move.From(Color.red));
        var path = go.transform.TweenPath(new[] { Vector3.UnitX }, 1f);
        // A path refuses even a Vector3, although its points are of that type.
        Assert.Throws<InvalidOperationException>(() => path.ChangeEndValue(Vector3.One));
    }
}
