/*
 * Exercises the life of a popup on the running main scene: opening through SceneController, the
 * panel's scale animation, stacking, closing and the Escape key. Each test builds its own
 * PopupWorld, which boots the scene, runs it for a second and records sound requests in a list.
 * Time passes only when a test runs the host, so an assertion right after a call sees the state
 * before another frame. The current_popup slots keep a closed popup for reuse until the scene
 * changes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Run;
using Game.Flow.Popups;

namespace Game.Tests.Flow;

public class PopupFrameworkTests
{
    /// <summary>
    /// Needs a popup with a panel, as tableTransform is null for one built without it. X stands for
    /// the whole scale.
    /// </summary>
    private static float Scale(PopupBase p) => p.tableTransform!.localScale.X;

    [Fact]
    public void ASecondOpeningReusesTheInstanceAndReplaysTheScaleIn()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        var first = w.sc.current_popupExample!;
        w.fx.host.RunSeconds(1f);
        Assert.Equal(1f, Scale(first), 3);
        first.Close();
        w.fx.host.RunSeconds(0.5f);
        Assert.False(first.gameObject.activeSelf);

        w.sc.ShowPopupExample();
        Assert.Same(first, w.sc.current_popupExample);
        // The slot alone would not reveal a stray second copy, so the canvas is searched too,
        // inactive objects included.
        Assert.Single(w.sc.canvasPopup!.gameObject.GetComponentsInChildren<PopupExample>(includeInactive: true));
        Assert.True(first.gameObject.activeSelf);
        // No frame has run since the reopening, so zero shows that the animation was reset instead
        // of carrying on from the full size.
        Assert.Equal(0f, Scale(first));
        w.fx.host.RunSeconds(0.4f);
        // The panel is still moving at 0.4 seconds, and the upper bound of 1.2 leaves room for it
        // to swing past full size. By 0.85 seconds it has settled at 1.
        Assert.InRange(Scale(first), 0.5f, 1.2f);
        w.fx.host.RunSeconds(0.45f);
        Assert.Equal(1f, Scale(first), 3);
    }

    [Fact]
    public void TheLastOpenedPopupIsDrawnOnTopAndReopeningMovesItAbove()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        w.sc.ShowPopupNoInternet();
        var a = w.sc.current_popupExample!.transform;
        var b = w.sc.current_popupNoInternet!.transform;
        // Among siblings the later one is drawn on top, so the index is what decides which popup
        // covers the other.
        Assert.True(b.GetSiblingIndex() > a.GetSiblingIndex());
        Assert.Same(w.sc.current_popupNoInternet, w.sc.TopPopup());

        w.sc.ShowPopupExample();
        Assert.True(a.GetSiblingIndex() > b.GetSiblingIndex());
        Assert.Same(w.sc.current_popupExample, w.sc.TopPopup());
        Assert.Equal(Vector2.Zero, w.sc.current_popupExample!.rectTransform!.anchoredPosition);
    }

    // Popups that pay gold keep the counter in the popup layer's order so it shows while coins fly to it;
    // the others draw it by its own order. The example leaves the switch as it was.
    [Theory]
    [InlineData("AllCharacter", true)]
    [InlineData("NewCharacter", true)]
    [InlineData("Setting", true)]
    [InlineData("Lose", true)]
    [InlineData("NoInternet", true)]
    [InlineData("Cheat", true)]
    [InlineData("LuckySpin", false)]
    [InlineData("LuckyBox", false)]
    [InlineData("Example", null)]
    public void EachOpeningSetsTheGoldCountersOwnSortingAsItsPopupNeeds(string popup, bool? ownSorting)
    {
        // Both starting values are tried because one alone could match by luck: with the switch
        // already true, a popup that never sets it would pass a row expecting true. For the null
        // row the expected value is the starting one.
        foreach (bool before in new[] { false, true })
        {
            using var w = new PopupWorld(setUp: gm => gm.isCheat = true);
            var canvas = w.sc.gold!.canvas!;
            canvas.overrideSorting = before;
            Action open = popup switch
            {
                "AllCharacter" => w.sc.ShowPopupAllCharacter,
                "NewCharacter" => () => w.sc.ShowPopupNewCharacter(SoldierType.Melee, 2),
                "Setting" => w.sc.ShowPopupSetting,
                "Lose" => w.sc.ShowPopupLose,
                "NoInternet" => w.sc.ShowPopupNoInternet,
                "Cheat" => w.sc.ShowPopupCheat,
                "LuckySpin" => w.sc.ShowPopupLuckySpin,
                "LuckyBox" => w.sc.ShowPopupLuckyBox,
                _ => w.sc.ShowPopupExample,
            };
            open();
            Assert.Equal(ownSorting ?? before, canvas.overrideSorting);
            // Closing leaves the switch where the opening put it.
            w.sc.TopPopup()?.Close();
            // Longer than the fifth of a second the panel takes to shrink, so the end of the
            // closing is covered as well.
            w.fx.host.RunSeconds(0.3f);
            Assert.Equal(ownSorting ?? before, canvas.overrideSorting);
        }
    }

    [Fact]
    public void APopupWithoutAPanelAppearsAndGoesAtOnce()
    {
        using var w = new PopupWorld();
        var bare = new Template("Bare", root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<PopupExample>();
        });
        // Replaces one entry and keeps the rest in order. It has to come before the first opening,
        // since a copy already made would be reused.
        GameManager.ins.popups = GameManager.ins.popups.Select(k => k.component == typeof(PopupExample) ? PopupKind.Of<PopupExample>(bare, null) : k).ToArray();
        w.sc.ShowPopupExample();
        var p = w.sc.current_popupExample!;
        Assert.Null(p.tableTransform);
        // No frame runs from the opening to the end of the test: without a panel there is nothing
        // to animate, so both calls must take full effect before they return.
        Assert.True(p.gameObject.activeSelf);
        Assert.True(p.isShowing);
        p.Close();
        Assert.False(p.gameObject.activeSelf);
        Assert.False(p.isShowing);
    }

    [Fact]
    public void ClosingClearsShowingAtOnceWhileThePanelShrinksForAFifthOfASecond()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        var p = w.sc.current_popupExample!;
        w.fx.host.RunSeconds(1f);
        p.Close();
        // The two flags part here: isShowing drops inside Close, while the object stays active
        // until the shrinking ends. Code that asks whether a popup is open should therefore read
        // isShowing.
        Assert.False(p.isShowing);
        w.fx.host.RunSeconds(0.1f);
        Assert.True(p.gameObject.activeSelf);
        // Halfway through the 0.2 seconds the scale is near one half. The next step brings the
        // total to 0.22, just past the end.
        Assert.InRange(Scale(p), 0.3f, 0.7f);
        w.fx.host.RunSeconds(0.12f);
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(0f, Scale(p));
    }

    [Fact]
    public void ReopeningWhileThePanelShrinksKeepsThePopupOpen()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        var p = w.sc.current_popupExample!;
        w.fx.host.RunSeconds(1f);
        p.Close();
        w.fx.host.RunSeconds(0.1f);
        w.sc.ShowPopupExample();
        // Runs well past the moment the interrupted closing would have switched the object off, so
        // a leftover step of it would show.
        w.fx.host.RunSeconds(1f);
        Assert.True(p.gameObject.activeSelf);
        Assert.True(p.isShowing);
        Assert.Equal(1f, Scale(p), 3);
    }

    [Fact]
    public void EveryCloseClicksAndFreesTheArenaDragEvenWithAnotherPopupOpen()
    {
        using var w = new PopupWorld();
        var controller = Controller.ins;
        w.sc.ShowPopupExample();
        Assert.True(controller.isBlockMergeControl);
        w.sc.ShowPopupNoInternet();
        // Drops the sounds recorded so far, so the list compared below holds only what the closing
        // asks for.
        w.sounds.Clear();
        w.sc.current_popupExample!.Close();
        Assert.Equal(new[] { SoundEffect.ClickButton }, w.sounds);
        // The block acts as a plain flag and not as a count of open popups: one closing lifts it
        // although the other popup is still showing.
        Assert.False(controller.isBlockMergeControl);
        Assert.True(w.sc.current_popupNoInternet!.isShowing);
    }

    [Fact]
    public void ANewSceneStartsWithoutPopupsAndMakesAFreshCopy()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        var old = w.sc.current_popupExample!;
        GameManager.ins.ChangeScene(Scene.Main);
        // The change of scene is not immediate, so frames must run before the old popup is
        // destroyed and its slot is empty.
        w.fx.host.RunSeconds(1.5f);
        Assert.Null(w.sc.current_popupExample);
        Assert.False(EngineObject.Alive(old));
        w.sc.ShowPopupExample();
        Assert.NotNull(w.sc.current_popupExample);
        Assert.NotSame(old, w.sc.current_popupExample);
    }

    [Fact]
    public void AMissingTemplateIsLoggedAndOpensNothing()
    {
        using var w = new PopupWorld();
        // Without its entry the popup has nothing to be built from. The opening must then log an
        // error that names the component and leave the slot null, without throwing.
        GameManager.ins.popups = GameManager.ins.popups.Where(k => k.component != typeof(PopupExample)).ToArray();
        w.sc.ShowPopupExample();
        Assert.Null(w.sc.current_popupExample);
        Assert.Contains(w.fx.log.Messages(LogLevel.Error), m => m.Contains("PopupExample"));
    }

    [Fact]
    public void EscapeClosesOnlyThePopupOnTop()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupNoInternet();
        w.sc.ShowPopupExample();
        w.PressKey(Key.Escape);
        Assert.False(w.sc.current_popupExample!.isShowing);
        Assert.True(w.sc.current_popupNoInternet!.isShowing);
    }

    [Fact]
    public void EscapeDoesNothingWhileTheInputBlockerIsUp()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        w.sc.BlockInput(true);
        w.PressKey(Key.Escape);
        Assert.True(w.sc.current_popupExample!.isShowing);
        // The same key closes the popup once the blocker is down, which shows that the blocker
        // alone held it back.
        w.sc.BlockInput(false);
        w.PressKey(Key.Escape);
        Assert.False(w.sc.current_popupExample.isShowing);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    public void TheNoInternetPopupStaysWhileOffline_ByItsButtonAndByEscape(NetworkReachability net, bool staysOpen)
    {
        using var w = new PopupWorld();
        w.fx.host.Application.internetReachability = net;
        w.sc.ShowPopupNoInternet();
        var p = w.sc.current_popupNoInternet!;
        p.Btn_Ok();
        Assert.Equal(staysOpen, p.isShowing);
        // When online the button has just closed the popup, so it is opened again to give Escape
        // something to close. The variable p stays valid because the same instance is reused.
        w.sc.ShowPopupNoInternet();
        w.PressKey(Key.Escape);
        Assert.Equal(staysOpen, p.isShowing);
    }

    [Fact]
    public void PressMeTogglesTheExampleText()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        var p = w.sc.current_popupExample!;
        Assert.True(p.obj_txtcontent!.activeSelf);
        p.PressMe();
        Assert.False(p.obj_txtcontent.activeSelf);
        p.PressMe();
        Assert.True(p.obj_txtcontent.activeSelf);
    }

    [Fact]
    public void TappingTheCrossClosesThePopupAndTheBackdropKeepsTapsFromTheGame()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupExample();
        // Lets the panel reach full size first; measured while it grows, the cross would have a
        // different rectangle from the one tapped later.
        w.fx.host.RunSeconds(1f);
        var p = w.sc.current_popupExample!;
        // A tap off the card lands on the dimmed backdrop, not on what lies beneath.
        var corner = new Vector2(20, 20);
        Assert.Same(p.gameObject, w.fx.host.UI.Raycast(corner)?.gameObject);

        var cross = p.transform.Find("Table/Btn_Close")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;
        w.input.Press(cross);
        // Press and release each get frames of their own, so that the interface sees the button go
        // down and then up.
        w.fx.host.RunFrames(2);
        w.input.Release(cross);
        w.fx.host.RunFrames(2);
        Assert.False(p.isShowing);
        Assert.Contains(SoundEffect.ClickButton, w.sounds);
    }
}
