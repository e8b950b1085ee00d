using System.Numerics;
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.Tests.Hud;

public class TutorialHandsTests
{
    private static TutorialHands Hands(HudWorld w) => w.host.FindObjectOfType<TutorialHands>()!;

    private static bool HandShown(TutorialHands t) => t.obj_Root!.activeInHierarchy;

    /// <summary>The hand's fingertip on the screen.</summary>
    private static Vector2 Finger(TutorialHands t) => t.hand!.screenPosition;

    [Fact]
    public void TheSteeringHandShowsOnTheFirstRunUntilThePlayerSteersAndNeverAgain()
    {
        string dir;
        using (var w = new HudWorld())
        {
            dir = w.fx.dir;
            var t = Hands(w);
            w.host.RunSeconds(0.5f);
            Assert.Equal(TutorialStep.None, t.step); // the start panel has its own hint
            w.Press(w.form.obj_btnStart!);
            w.host.RunSeconds(0.3f);
            Assert.Equal(TutorialStep.Steer, t.step);
            Assert.True(HandShown(t));
            Assert.Equal("Swipe to steer", t.txt_Hint!.text);
            // The hand sweeps: it is somewhere else a moment later.
            var before = Finger(t);
            w.host.RunSeconds(0.4f);
            Assert.True(Vector2.Distance(before, Finger(t)) > 10f);
            // The hand catches nothing: a press under it reaches what is beneath.
            Assert.Null(w.host.UI.Raycast(Finger(t)));

            // A short wobble is not enough; a real swipe is.
            var at = new Vector2(w.host.Screen.width * 0.5f, w.host.Screen.height * 0.7f);
            w.input.Press(at);
            w.host.Tick();
            w.input.MoveTo(at + new Vector2(10, 0));
            w.host.Tick();
            Assert.Equal(TutorialStep.Steer, t.step);
            for (int i = 1; i <= 10; i++)
            {
                w.input.MoveTo(at + new Vector2(10 - i * 15, 0));
                w.host.Tick();
            }
            w.input.Release();
            w.host.Tick();
            Assert.Equal(TutorialStep.None, t.step);
            Assert.False(HandShown(t));
            Assert.True(TutorialHands.WasShown(w.host.Prefs, TutorialHands.SteerShown));
            Assert.False(TutorialHands.WasShown(w.host.Prefs, TutorialHands.ArenaShown));
            // The saved game's text does not carry it.
            Assert.DoesNotContain("Tutorial", w.host.Prefs.GetString("GameSave"));
        }

        // The next launch on the same data folder: no steering hand.
        using var again = new HudWorld(dataDir: dir);
        again.Press(again.form.obj_btnStart!);
        again.host.RunSeconds(1f);
        Assert.Equal(TutorialStep.None, Hands(again).step);
    }

    [Fact]
    public void TheFirstArenaTeachesBuyMergeAndFightInTurnThenRemembersIt()
    {
        var record = HudWorld.Record(gold: 200, allLevelWin: 1, HudWorld.Filled(4));
        record.newestMeleeId = 9; // no new-character popup between the steps
        string dir;
        using (var w = new HudWorld(record))
        {
            dir = w.fx.dir;
            var t = Hands(w);
            w.ArriveAtArena();
            // The crowd's runners filled some more cells; the grid still has room.
            Assert.False(w.arena.CheckFullMatrix());
            w.host.Tick();
            Assert.Equal(TutorialStep.Buy, t.step);
            Assert.True(HandShown(t));
            var buy = w.form.btn_BuyMelee!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(Vector2.Distance(Finger(t), buy.center) < buy.width, "the hand is not at the buy button");
            // The hand does not take the press meant for the button under it.
            w.BuyMelee();
            w.host.Tick();
            Assert.Equal(TutorialStep.Merge, t.step);
            Assert.Equal("Drag a soldier onto its twin", t.txt_Hint!.text);
            // The hand travels between two equal soldiers.
            var seen = new List<Vector2>();
            for (int i = 0; i < 60; i++) { w.host.Tick(); seen.Add(Finger(t)); }
            Assert.True(seen.Max(p => p.X) - seen.Min(p => p.X) + seen.Max(p => p.Y) - seen.Min(p => p.Y) > 30f);

            w.form.Btn_MergeAll();
            w.host.RunSeconds(Arena.DropTime + 0.1f);
            Assert.Equal(TutorialStep.Fight, t.step);
            var fight = w.form.btn_Fight!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(Vector2.Distance(Finger(t), fight.center) < fight.width, "the hand is not at the fight button");
            Assert.False(TutorialHands.WasShown(w.host.Prefs, TutorialHands.ArenaShown));

            w.Press(w.form.obj_Battle!.transform, "Btn_Fight");
            w.host.Tick();
            Assert.Equal(TutorialStep.None, t.step);
            Assert.False(HandShown(t));
            Assert.True(TutorialHands.WasShown(w.host.Prefs, TutorialHands.ArenaShown));
        }

        using var again = new HudWorld(record, dataDir: dir);
        again.ArriveAtArena();
        again.host.RunSeconds(0.5f);
        Assert.Equal(TutorialStep.None, Hands(again).step);
    }

    [Fact]
    public void AFullGridStartsWithTheMergeAndAPopupHidesTheHand()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 200, allLevelWin: 1, HudWorld.Filled(15)));
        var t = Hands(w);
        w.ArriveAtArena();
        w.host.Tick();
        Assert.Equal(TutorialStep.Merge, t.step);
        // The first merge opens the new-character popup: the hand waits behind it.
        w.form.Btn_MergeAll();
        w.host.RunSeconds(Arena.DropTime + 0.1f);
        Assert.True(w.sc.current_popupNewCharacter!.isShowing);
        Assert.False(HandShown(t));
        w.sc.current_popupNewCharacter.Close();
        w.host.RunSeconds(0.5f);
        // With room made by the merge, buying is taught next.
        Assert.Equal(TutorialStep.Buy, t.step);
        Assert.True(HandShown(t));
    }
}

public class TutorialForReturningPlayersTests
{
    [Fact]
    public void APlayerPastTheFirstLevelIsNotTaught()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 200, allLevelWin: 3));
        var t = w.host.FindObjectOfType<TutorialHands>()!;
        w.Press(w.form.obj_btnStart!);
        w.host.RunSeconds(1f);
        Assert.Equal(TutorialStep.None, t.step);
        Assert.True(TutorialHands.WasShown(w.host.Prefs, TutorialHands.SteerShown));
        Assert.True(TutorialHands.WasShown(w.host.Prefs, TutorialHands.ArenaShown));
    }
}
