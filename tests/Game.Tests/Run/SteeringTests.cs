using Engine;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Run;
using Game.Tests.Core;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class SteeringTests
{
    /// <summary>A world stepping 0.05 s per frame, with the crowd running and its runners spread as given.</summary>
    private static RunWorld Running(params float[] xs)
    {
        var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(xs.Length, 200f)), frameSeconds: 0.05f);
        // The cases below are worked out for the component's default gain, not the scene's tuned one.
        Controller.ins.swipeIntense = 5f;
        w.TapToStart();
        w.SpreadCrowd(xs);
        return w;
    }

    /// <summary>Presses at <paramref name="fromX"/> (viewport) for one frame, then drags by <paramref name="dx"/> in the next.</summary>
    private static void Swipe(RunWorld w, float fromX, float dx, float height = 0.7f)
    {
        float width = w.host.Screen.width, y = w.host.Screen.height * height;
        w.input.Press(new Vector2(fromX * width, y));
        w.host.Tick();
        w.input.MoveTo(new Vector2((fromX + dx) * width, y));
        w.host.Tick();
        w.input.Release();
        w.host.Tick();
    }

    [Fact]
    public void TheFrameOfThePressMovesNothing()
    {
        using var w = Running(0f, 0.4f);
        float before = w.player.containerArmy.localPosition.X;
        w.input.Press(new Vector2(100f, 600f));
        w.host.Tick();
        Assert.Equal(before, w.player.containerArmy.localPosition.X);
        Assert.Equal(0f, Controller.ins.diff.X);
    }

    [Theory]
    [InlineData(-2.4f, -0.6f, -2.4f)]
    [InlineData(-2.4f, -0.2f, -2.45f)]
    [InlineData(-2.5f, -0.1f, -2.5f)]
    [InlineData(-2.5f, 0.2f, -2.45f)]
    public void AStepThatWouldCarryTheLeftmostRunnerPastTheBandIsDroppedWhole(float leftmost, float dx, float after)
    {
        using var w = Running(leftmost, leftmost + 1f);
        Assert.Equal(0.05f, w.host.Time.smoothDeltaTime, 4);
        Swipe(w, 0.5f, dx);
        Assert.Equal(after, w.player.LocalX(w.crowd[0]), 4);
    }

    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(2, 1f)]   // the middle step is the tuned gain
    [InlineData(4, 1.8f)] // about one to one with the finger
    [InlineData(9, 1f)]   // a stored step out of range counts as the middle one
    public void TheSensitivitySettingScalesHowFarASwipeSlidesTheCrowd(int stored, float factor)
    {
        using var w = Running(-0.4f, 0f, 0.4f);
        w.host.Prefs.SetInt(SteeringSensitivity.PrefKey, stored);
        Controller.ins.steeringFactor = SteeringSensitivity.Factor(w.host.Prefs);
        float before = w.player.containerArmy.localPosition.X;
        Swipe(w, 0.5f, 0.1f);
        // 0.1 of the screen, gain 5, 0.05 s a frame: 0.025 at the tuned gain.
        Assert.Equal(0.025f * factor, w.player.containerArmy.localPosition.X - before, 4);
    }

    [Fact]
    public void ARunnerOutsideTheBandBlocksItsSideUntilSteeringTheOtherWayBringsItBack()
    {
        using var w = Running(-0.4f, 2.7f);
        Swipe(w, 0.5f, 0.1f);
        Assert.Equal(2.7f, w.player.LocalX(w.crowd[^1]), 4);
        Swipe(w, 0.5f, -0.4f);
        Assert.Equal(2.6f, w.player.LocalX(w.crowd[^1]), 4);
    }

    [Fact]
    public void LongSwipesBothWaysKeepTheOutermostRunnersInsideTheBand()
    {
        using var w = Running(-0.42f, 0f, 0.42f);
        float width = w.host.Screen.width, y = w.host.Screen.height * 0.7f;
        foreach (float dir in new[] { 1f, -1f })
        {
            w.input.Press(new Vector2(width / 2f, y));
            for (int i = 0; i < 100; i++)
            {
                w.host.Tick();
                w.input.MoveTo(w.input.state.position + new Vector2(dir * width * 0.2f, 0f));
                Assert.InRange(w.player.LocalX(w.crowd[0]), -Controller.Band, Controller.Band);
                Assert.InRange(w.player.LocalX(w.crowd[^1]), -Controller.Band, Controller.Band);
            }
            w.input.Release();
            w.host.Tick();
            // The crowd ends up against the bound, short of it by less than one frame's step.
            float edge = dir > 0 ? w.player.LocalX(w.crowd[^1]) : -w.player.LocalX(w.crowd[0]);
            Assert.InRange(edge, Controller.Band - 0.2f * 5f * 0.05f - 1e-4f, Controller.Band);
        }
    }

    [Fact]
    public void SteeringWaitsForTheRunAndStopsWhenControlIsBlocked()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(3, 200f)), frameSeconds: 0.05f);
        Controller.ins.swipeIntense = 5f;
        // A swipe on the upper half does not start the run, and before the run nothing steers.
        Swipe(w, 0.5f, 0.2f, height: 0.3f);
        Assert.False(SceneController.ins.isStartGame);
        Assert.Equal(0f, w.player.containerArmy.localPosition.X);
        w.TapToStart();
        SceneController.ins.isBlockControl = true;
        Swipe(w, 0.5f, 0.2f);
        Assert.Equal(0f, w.player.containerArmy.localPosition.X);
        SceneController.ins.isBlockControl = false;
        Swipe(w, 0.5f, 0.2f);
        Assert.Equal(0.05f, w.player.containerArmy.localPosition.X, 4);
        Assert.Equal(LevelState.RunMode, w.levelManager.levelState);
    }

    // A keyboard player holds an arrow key (or A/D) where a finger would drag: the crowd slides at a steady
    // pace and stops at the band like a drag does. Before the run and while control is blocked, nothing moves.
    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void HeldArrowKeysAndADSteerLikeADrag(Key key, float dir)
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(3, 200f)));
        w.input.KeyDown(key);
        w.host.RunSeconds(0.5f);
        Assert.Equal(0f, w.player.containerArmy.localPosition.X);
        w.input.KeyUp(key);
        w.TapToStart();

        w.input.KeyDown(key);
        w.host.RunSeconds(0.5f);
        float moved = w.player.containerArmy.localPosition.X;
        Assert.InRange(moved * dir, 0.5f, 2f);
        SceneController.ins.isBlockControl = true;
        w.host.RunSeconds(0.5f);
        Assert.Equal(moved, w.player.containerArmy.localPosition.X);
        SceneController.ins.isBlockControl = false;
        w.host.RunSeconds(4f);
        w.input.KeyUp(key);
        float edge = dir > 0 ? w.player.LocalX(w.crowd[^1]) : -w.player.LocalX(w.crowd[0]);
        Assert.InRange(edge, Controller.Band - 0.1f, Controller.Band);
        float rested = w.player.containerArmy.localPosition.X;
        w.host.RunSeconds(0.5f);
        Assert.Equal(rested, w.player.containerArmy.localPosition.X);
    }

    // The gamepad steers as the keys do: the d-pad at the keys' pace, the stick in proportion past its dead
    // zone (a stick resting a little off centre moves nothing). Half a second from the path's centre.
    [Theory]
    [InlineData(GamepadButton.DpadRight, 0f, 1f)]
    [InlineData(GamepadButton.DpadLeft, 0f, -1f)]
    [InlineData(GamepadButton.None, 1f, 1f)]
    [InlineData(GamepadButton.None, -1f, -1f)]
    [InlineData(GamepadButton.None, 0.6f, 0.5f)]
    [InlineData(GamepadButton.None, -0.15f, 0f)]
    public void TheGamepadsDpadAndStickSteerLikeTheKeys(GamepadButton button, float stickX, float share)
    {
        float KeyRun()
        {
            using var k = Running(0f, 0.4f);
            k.input.KeyDown(Key.Right);
            k.host.RunSeconds(0.5f);
            return k.player.containerArmy.localPosition.X;
        }
        float full = KeyRun();
        using var w = Running(0f, 0.4f);
        if (button != GamepadButton.None) w.input.PadDown(button);
        w.input.PadStick(new System.Numerics.Vector2(stickX, 0f));
        w.host.RunSeconds(0.5f);
        Assert.Equal(share * full, w.player.containerArmy.localPosition.X, 3);
    }

    [Fact]
    public void ADragWinsOverAKeyHeldAtTheSameTime()
    {
        using var w = Running(0f, 0.4f);
        w.input.KeyDown(Key.Right);
        Swipe(w, 0.5f, -0.2f);
        w.input.KeyUp(Key.Right);
        // The press frame moves nothing, the drag frame moves left, the release frame is the key's.
        Assert.True(w.player.containerArmy.localPosition.X < 0f);
    }
}
