using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.Tests.Flow;

/// <summary>What the main-button keys press on the screens, and the arena's highlight against the finger.</summary>
public class ScreenKeysTests
{
    private static (GameFixture fx, ManualInput input) Boot()
    {
        var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = nameof(Scene.Main) });
        Assert.True(fx.host.RunUntil(() => SceneController.Exists && SceneController.ins.formMain != null, 10f));
        fx.host.RunSeconds(1f);
        return (fx, (ManualInput)fx.host.Input.Source);
    }

    private static void Tap(GameFixture fx, ManualInput input, Key key)
    {
        input.KeyDown(key);
        fx.host.RunFrames(2);
        input.KeyUp(key);
        fx.host.RunFrames(2);
    }

    private static void Pad(GameFixture fx, ManualInput input, GamepadButton b)
    {
        input.PadDown(b);
        fx.host.RunFrames(2);
        input.PadUp(b);
        fx.host.RunFrames(2);
    }

    public enum Case { PopupOverStart, BlockerUp, FreeSpin, Start }

    // Enter presses only what a click could reach: the popup's own button over the panel behind it, nothing
    // through the input blocker, the spin before the close button, and the start button on the bare panel.
    [Theory]
    [InlineData(Case.PopupOverStart)]
    [InlineData(Case.BlockerUp)]
    [InlineData(Case.FreeSpin)]
    [InlineData(Case.Start)]
    public void EnterPressesTheButtonAClickWouldReach(Case c)
    {
        var (fx, input) = Boot();
        using var _ = fx;
        var sc = SceneController.ins;
        if (c == Case.PopupOverStart) sc.ShowPopupSetting();
        if (c == Case.BlockerUp) sc.BlockInput(true);
        if (c == Case.FreeSpin)
        {
            DataManager.ins.spinResetTimestamp = fx.wall.Now.AddMinutes(-1);
            sc.ShowPopupLuckySpin();
        }
        fx.host.RunSeconds(1f);

        Tap(fx, input, Key.Enter);
        fx.host.RunSeconds(0.5f);

        bool started = sc.isStartGame;
        switch (c)
        {
            case Case.PopupOverStart:
                Assert.False(started);
                Assert.False(sc.current_popupSetting!.isShowing);
                break;
            case Case.BlockerUp:
                Assert.False(started);
                break;
            case Case.FreeSpin:
                Assert.False(started);
                Assert.True(sc.current_popupLuckySpin!.isShowing);
                Assert.True(sc.current_popupLuckySpin.IsSpinning || sc.current_popupLuckySpin.LastPrize != null, "the free spin was not taken");
                break;
            case Case.Start:
                Assert.True(started);
                break;
        }
    }

    [Fact]
    public void PadBClosesThePopupOnTopAsEscDoes()
    {
        var (fx, input) = Boot();
        using var _ = fx;
        var sc = SceneController.ins;
        sc.ShowPopupSetting();
        fx.host.RunSeconds(1f);
        Pad(fx, input, GamepadButton.B);
        Assert.False(sc.current_popupSetting!.isShowing);
    }

    // Without a mouse the settings are reached too: the arrows ring the buttons one by one (the first press
    // rings the main one), Enter presses the ringed one, and the ring follows the popup that opens.
    [Fact]
    public void TheArrowsCarryAFocusRingFromButtonToButtonAndEnterPressesIt()
    {
        var (fx, input) = Boot();
        using var _ = fx;
        var sc = SceneController.ins;
        var keys = ScreenKeys.ins;
        string Focused() => keys.focus?.gameObject.name ?? "none";

        Tap(fx, input, Key.Up);
        Assert.Equal("Btn_Start", Focused());
        var ring = keys.focus!.transform.Find("KeyFocusRing");
        Assert.NotNull(ring);
        Assert.True(ring!.gameObject.activeInHierarchy);
        // Up from the start button reaches the round buttons above it; up again the gear at the top corner.
        for (int i = 0; i < 4 && Focused() != "Btn_Settings"; i++) Tap(fx, input, Key.Up);
        for (int i = 0; i < 4 && Focused() != "Btn_Settings"; i++) Tap(fx, input, Key.Left);
        Assert.Equal("Btn_Settings", Focused());
        Tap(fx, input, Key.Enter);
        fx.host.RunSeconds(1f);
        var popup = sc.current_popupSetting!;
        Assert.True(popup.isShowing);
        Assert.False(sc.isStartGame);

        // In the popup the ring starts on its main button, the close cross, and goes down the rows.
        Tap(fx, input, Key.Down);
        Assert.Equal("Btn_Close", Focused());
        for (int i = 0; i < 6 && Focused() != "Btn_Language"; i++) Tap(fx, input, Key.Down);
        Assert.Equal("Btn_Language", Focused());
        Tap(fx, input, Key.Enter);
        Assert.Equal("en", LanguageSwitch.ins.Current);
        for (int i = 0; i < 4 && Focused() != "Btn_Sound"; i++) Tap(fx, input, Key.Up);
        Assert.Equal("Btn_Sound", Focused());
        int sound = DataManager.ins.gameSave.volumeSound;
        Tap(fx, input, Key.Enter);
        Assert.NotEqual(sound, DataManager.ins.gameSave.volumeSound);

        // The pointer hides the ring; Esc closes the popup as before.
        input.Press(new Vector2(2, 2));
        fx.host.RunFrames(2);
        input.Release();
        fx.host.RunFrames(2);
        Assert.Null(keys.focus);
        Tap(fx, input, Key.Escape);
        fx.host.RunSeconds(0.5f);
        Assert.False(popup.isShowing);
    }

    /// <summary>Plays the road to the arena with Enter and waits until the soldiers stand in their cells.</summary>
    private static (GameFixture fx, ManualInput input, Arena arena) InArena()
    {
        var (fx, input) = Boot();
        Tap(fx, input, Key.Enter);
        Assert.True(fx.host.RunUntil(() => LevelManager.ins.levelState == LevelState.ArenaMode || Player.ins.isLost, 120f));
        Assert.Equal(LevelState.ArenaMode, LevelManager.ins.levelState);
        fx.host.RunSeconds(Arena.EnterTime + 1.5f);
        return (fx, input, Arena.ins!);
    }

    [Fact]
    public void EscPutsACarriedSoldierBackAndTheFingerTakesOverFromTheKeys()
    {
        var (fx, input, arena) = InArena();
        using var _ = fx;
        var c = Controller.ins;
        Tap(fx, input, Key.Right); // shows the highlight
        var from = c.keyCell;
        var soldier = arena.ReturnSoldierByCoordinate(from.x, from.y);
        Assert.NotNull(soldier);
        var before = Snapshot(arena);

        Tap(fx, input, Key.Enter);
        Assert.Same(soldier, c.chooseSoldier);
        Tap(fx, input, Key.Right);
        Tap(fx, input, Key.Escape);
        fx.host.RunSeconds(0.5f);
        Assert.Null(c.chooseSoldier);
        Assert.Equal(before, Snapshot(arena));
        Assert.Equal(arena.StandPosition(from.x, from.y), soldier!.transform.position);

        // Picked by keys, then the pointer goes down somewhere: the soldier goes home before the finger acts.
        Tap(fx, input, Key.Enter);
        Assert.True(c.carriedByKeys);
        input.Press(new Vector2(5, 5));
        fx.host.RunFrames(2);
        input.Release();
        fx.host.RunSeconds(0.5f);
        Assert.False(c.carriedByKeys);
        Assert.Equal(before, Snapshot(arena));
        Assert.Equal(arena.StandPosition(from.x, from.y), soldier.transform.position);
    }

    private static string Snapshot(Arena a)
    {
        var cells = new List<string>();
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
                cells.Add($"{a.matrixArena[x, y].type}{a.matrixArena[x, y].level}");
        return string.Join(",", cells);
    }
}
