/*
 * Tests the developer shortcuts, which answer only while GameManager's isCheat is on, and two
 * small input components, Test and TouchRotateSingle. The shortcut tests open a RunWorld and feed
 * keys through its manual input, with host frames in between so that presses are noticed. The
 * component tests use a bare GameFixture and set mouse buttons or pointer positions by hand. In
 * both, input set on the source has an effect only once the host runs a frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Flow;
using Game.Run;
using Game.Tests.Core;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class DeveloperAidTests
{
    [Fact]
    public void TheFrameTimeReadOutSettlesAtSixtyFramesAndF3ShowsAndHidesIt()
    {
        using var w = new RunWorld(RunLevels.Numbered(1));
        GameManager.ins.isCheat = true;
        var fps = w.host.FindObjectOfType<FPSScript>()!;
        var label = fps.text!;
        Assert.False(label.gameObject.activeSelf);
        w.input.KeyDown(Key.F3);
        w.host.Tick();
        w.input.KeyUp(Key.F3);
        Assert.True(label.gameObject.activeSelf);
        // The reading is settled by then; at 60 frames a second one takes 1000 / 60 = 16.67 ms,
        // shown as 16.7.
        w.host.RunFrames(200);
        Assert.Equal("16.7 ms (60 fps)", label.text);
        w.input.KeyDown(Key.F3);
        w.host.Tick();
        w.input.KeyUp(Key.F3);
        Assert.False(label.gameObject.activeSelf);
    }

    /// <summary>
    /// A whole key stroke. The second Tick lets the release be seen, so that the next call counts
    /// as a new press.
    /// </summary>
    private static void Press(RunWorld w, Key key)
    {
        w.input.KeyDown(key);
        w.host.Tick();
        w.input.KeyUp(key);
        w.host.Tick();
    }

    // The developer's shortcuts are on function keys and need cheats on; the letters are the players'.
    [Theory]
    [InlineData(Key.F5, true, true)]
    [InlineData(Key.F5, false, false)]
    [InlineData(Key.A, true, false)]
    [InlineData(Key.A, false, false)]
    public void OnlyF5WithCheatsOnSkipsTheRun(Key key, bool cheats, bool skipped)
    {
        using var w = new RunWorld(RunLevels.Numbered(1));
        GameManager.ins.isCheat = cheats;
        w.TapToStart();
        Press(w, key);
        Assert.Equal(skipped, w.player.isArrived);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreeSoldiersOnF6AndF7NeedCheatsAndNoKeyStartsTheFight(bool cheats)
    {
        using var w = new RunWorld(RunLevels.Numbered(1));
        // Cheats are needed to skip the run with F5 whatever the row says. The row's own setting
        // is applied after the arrival.
        GameManager.ins.isCheat = true;
        w.TapToStart();
        Press(w, Key.F5);
        Assert.True(w.player.isArrived);
        GameManager.ins.isCheat = cheats;
        // Gives the game time to move on from the road before the arena is used.
        w.host.RunSeconds(2f);
        var arena = Game.ArenaGrid.Arena.ins!;
        int before = arena.soldiersInArena.Count;
        // The letter keys must add nothing, even with cheats on.
        Press(w, Key.M);
        Press(w, Key.R);
        Assert.Equal(before, arena.soldiersInArena.Count);
        Press(w, Key.F6);
        Press(w, Key.F7);
        // F6 and F7 add one soldier each, and with cheats off neither does.
        Assert.Equal(before + (cheats ? 2 : 0), arena.soldiersInArena.Count);
        // The fight starts from the HUD's button only.
        Press(w, Key.F);
        Assert.False(Controller.ins.isFightMode);
    }

    [Fact]
    public void WithCheatsOffF3LeavesTheFrameTimeHidden()
    {
        using var w = new RunWorld(RunLevels.Numbered(1));
        var label = w.host.FindObjectOfType<FPSScript>()!.text!;
        Press(w, Key.F3);
        Assert.False(label.gameObject.activeSelf);
    }

    /// <summary>
    /// The primary button pushes by 3 along X in each physics step and the secondary by -3, so
    /// holding both cancels out.
    /// </summary>
    [Theory]
    [InlineData(true, false, 3f)]
    [InlineData(false, true, -3f)]
    [InlineData(true, true, 0f)]
    public void TestPushesTheBodyWhileAButtonIsHeldAndStopsItOnRelease(bool primary, bool secondary, float perStep)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var input = (ManualInput)fx.host.Input.Source;
        var go = fx.host.CreateObject("Pushed");
        var rb = go.AddComponent<Rigidbody>();
        // Without this, falling would build up speed and the final check for zero would fail.
        rb.useGravity = false;
        go.AddComponent<Test>().rb = rb;
        fx.host.Tick();
        input.SetButton(0, primary);
        input.SetButton(1, secondary);
        fx.host.RunSeconds(0.1f);
        // The 0.1 s holds five physics steps, so the primary button alone gives 3 * 5 = 15.
        Assert.Equal(perStep * 5f, rb.velocity.X, 3);
        input.SetButton(0, false);
        input.SetButton(1, false);
        fx.host.RunSeconds(0.1f);
        // Letting go clears the speed built up; the body does not glide on.
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void ADragGivesTheOffsetFromWhereItBegan()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var input = (ManualInput)fx.host.Input.Source;
        var touch = fx.host.CreateObject("Touch").AddComponent<TouchRotateSingle>();
        fx.host.Tick();
        input.Press(new Vector2(100, 100));
        fx.host.Tick();
        input.MoveTo(new Vector2(130, 70));
        fx.host.Tick();
        input.MoveTo(new Vector2(160, 40));
        fx.host.Tick();
        // The offset runs from the press at (100, 100) to (160, 40), not from the last move, which
        // was only (30, -30). Screen Y lands in Z, and the Forward variant turns its sign.
        Assert.Equal(new Vector3(60, 0, -60), TouchRotateSingle.eulerRotation);
        Assert.Equal(new Vector3(60, 0, 60), TouchRotateSingle.eulerRotation_Forward);
        // Still the point of the press, as later moves must not shift the start of the drag.
        Assert.Equal(new Vector3(100, 100, 0), touch.mousePos);
        input.Release();
        fx.host.Tick();
        Assert.False(touch.dragging);
    }
}
