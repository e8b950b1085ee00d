/*
 * Checks the two ways of raising the input blocker in the main scene: a hold switched by a bool
 * and a block timed in seconds. Both act on the same blocker object, so the tests mix them and
 * watch when it is lowered. MainScene starts the game directly in Main, and each test then
 * advances time through the host. The last test sends real presses through the manual input to
 * show that the blocker takes them from a button.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Flow;

namespace Game.Tests.Flow;

public class InputBlockerTests
{
    /// <summary>
    /// One second is run so that the scene has started and its fade is over. The fixture is handed
    /// to the caller, who must dispose it, hence the discard variable in each test.
    /// </summary>
    private static (GameFixture fx, SceneController sc) MainScene()
    {
        var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = "Main" });
        fx.host.RunSeconds(1f);
        return (fx, SceneController.ins);
    }

    [Fact]
    public void OverlappingTimedBlocksShareOneRemainingTime()
    {
        var (fx, sc) = MainScene();
        using var _ = fx;
        sc.BlockInput(0.5f);
        fx.host.RunSeconds(0.25f);
        sc.BlockInput(0.5f);
        // A quarter second after the first block the remaining time reads 0.5, not 0.75:
        // overlapping blocks do not add up.
        Assert.Equal(0.5f, sc.timeBlock);
        // The first countdown ends 0.5 s after the first call and takes its half second off.
        fx.host.RunSeconds(0.27f);
        Assert.False(sc.obj_BlockInput!.activeSelf);
        Assert.Equal(0f, sc.timeBlock);
    }

    [Fact]
    public void ReleasingTheHoldDuringATimedBlockLeavesItUpUntilTheCountdownEnds()
    {
        var (fx, sc) = MainScene();
        using var _ = fx;
        sc.BlockInput(true);
        sc.BlockInput(1.0f);
        // Releasing the hold at once must not cut the timed block short. It is still up after 0.6
        // s and down after 1.1 s, past its one second.
        sc.BlockInput(false);
        Assert.True(sc.obj_BlockInput!.activeSelf);
        fx.host.RunSeconds(0.6f);
        Assert.True(sc.obj_BlockInput.activeSelf);
        fx.host.RunSeconds(0.5f);
        Assert.False(sc.obj_BlockInput.activeSelf);
    }

    [Fact]
    public void ReleasingTheHoldWithNoTimedBlockLowersItAtOnce()
    {
        var (fx, sc) = MainScene();
        using var _ = fx;
        sc.BlockInput(true);
        Assert.True(sc.obj_BlockInput!.activeSelf);
        sc.BlockInput(false);
        Assert.False(sc.obj_BlockInput.activeSelf);
    }

    [Fact]
    public void TheRaisedBlockerSwallowsPressesOnTheUiBeneathIt()
    {
        var (fx, sc) = MainScene();
        using var _ = fx;
        int clicks = 0;
        var rt = Game.Content.UI.UiBuild.Rect(sc.canvasForm!.transform, "Btn", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        Game.Content.UI.UiBuild.Image(rt, Color.white, raycast: true);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var input = (ManualInput)fx.host.Input.Source;
        var centre = new Vector2(fx.host.Screen.width / 2f, fx.host.Screen.height / 2f);
        // Two frames run after the press and after the release, so the UI handles each as a
        // separate event and can make a click of them.
        void Tap() { input.Press(centre); fx.host.RunFrames(2); input.Release(centre); fx.host.RunFrames(2); }

        Tap();
        Assert.Equal(1, clicks);
        sc.BlockInput(true);
        fx.host.Tick();
        Assert.Same(sc.obj_BlockInput, fx.host.UI.Raycast(centre)?.gameObject);
        Tap();
        Assert.Equal(1, clicks);
        sc.BlockInput(false);
        // The click count rises again once the hold is released, which shows that the blocker, and
        // not a broken button, stopped the second tap.
        Tap();
        Assert.Equal(2, clicks);
    }
}
