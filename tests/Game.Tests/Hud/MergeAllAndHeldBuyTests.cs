using System.Numerics;
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Core;

namespace Game.Tests.Hud;

/// <summary>The arena panel's shortcuts: merge-all and a buy button held down.</summary>
public class MergeAllAndHeldBuyTests
{
    private static SoldiersaveMatrix Cell(int x, int y, SoldierType type, int level) => new() { x = x, y = y, type = type, level = level };

    /// <summary>(type, level) of every cell, in the fill order; null for an empty cell.</summary>
    private static (SoldierType, int)?[] Grid(Arena a)
    {
        var cells = new List<(SoldierType, int)?>();
        for (int y = Arena.Height - 1; y >= 0; y--)
            for (int x = 0; x < Arena.Width; x++)
                cells.Add(a.matrixArena[x, y].level == 0 ? null : (a.matrixArena[x, y].type, a.matrixArena[x, y].level));
        return cells.ToArray();
    }

    /// <summary>The grid is consistent: each occupied cell has exactly one soldier of its kind standing in it.</summary>
    private static void AssertSoldiersMatchCells(Arena a)
    {
        int occupied = 0;
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
            {
                var c = a.matrixArena[x, y];
                var here = a.soldiersInArena.Where(s => s.x == x && s.y == y).ToList();
                if (c.level == 0) { Assert.Empty(here); continue; }
                occupied++;
                var s = Assert.Single(here);
                Assert.Equal((c.type, c.level), (s.type, s.level));
            }
        Assert.Equal(occupied, a.soldiersInArena.Count);
    }

    private const SoldierType M = SoldierType.Melee, R = SoldierType.Range;

    /// <summary>A full saved grid from kinds given in the fill order (row y = 2 from x = 0, then y = 1, then y = 0).</summary>
    private static SoldiersaveMatrix[] InFillOrder(params (SoldierType type, int level)[] kinds)
    {
        Assert.Equal(Arena.Width * Arena.Height, kinds.Length);
        return kinds.Select((k, i) => Cell(i % Arena.Width, Arena.Height - 1 - i / Arena.Width, k.type, k.level)).ToArray();
    }

    /// <summary>The main scene at the arena with this full grid: the crowd's runners all become free purchases.</summary>
    private static HudWorld AtArena(params (SoldierType, int)[] kinds)
    {
        var w = new HudWorld(Seasoned(HudWorld.Record(0, 1, InFillOrder(kinds))));
        try
        {
            w.ArriveAtArena();
            Assert.Equal(Top, Arena.MaxLevel(M));
            Assert.Equal(kinds.Select(k => ((SoldierType, int)?)k).ToArray(), Grid(w.arena));
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    private const int Top = 9;

    /// <summary>A record that has seen every soldier, so no new-character popup comes between the presses.</summary>
    private static GameSave Seasoned(GameSave save)
    {
        save.newestMeleeId = Top;
        save.newestRangeId = Top;
        return save;
    }

    [Fact]
    public void MergeAllMergesEveryEqualPairOnceLeavingOddOnesAndTheHighestLevel()
    {
        const int top = Top;
        using var w = AtArena(
            (M, 1), (M, 1), (M, 1), (R, 2), (M, 2),   // three melee 1s: one pair and one left over
            (R, 2), (M, top), (M, top), (R, 1), (M, 4), // a ranged pair apart; the highest level never merges
            (R, 3), (M, 5), (R, 4), (M, 6), (R, 5));
        var a = w.arena;
        var before = Grid(a);
        Assert.Equal(2, w.form.Btn_MergeAll());
        w.host.RunSeconds(Arena.DropTime + 0.1f);
        // The earlier soldier of each pair in the fill order keeps its cell and goes up a level; the later
        // one's cell is empty. The melee 2 and ranged 3 made by this press wait for the next one.
        var expected = ((SoldierType, int)?[])before.Clone();
        expected[0] = (M, 2); expected[1] = null;
        expected[3] = (R, 3); expected[5] = null;
        Assert.Equal(expected, Grid(a));
        AssertSoldiersMatchCells(a);

        Assert.Equal(2, w.form.Btn_MergeAll());
        w.host.RunSeconds(Arena.DropTime + 0.1f);
        expected[0] = (M, 3); expected[4] = null;
        expected[3] = (R, 4); expected[10] = null;
        Assert.Equal(expected, Grid(a));
        AssertSoldiersMatchCells(a);
    }

    [Fact]
    public void MergeAllLeavesTheCarriedSoldierAndAMergeInFlightAlone()
    {
        using var w = AtArena(
            (M, 1), (M, 1), (M, 1), (M, 1), (M, 2),
            (R, 1), (M, 3), (R, 2), (M, 4), (R, 3),
            (M, 5), (R, 4), (M, 6), (R, 5), (M, 7));
        var a = w.arena;
        var first = a.ReturnSoldierByCoordinate(0, 2)!;
        var second = a.ReturnSoldierByCoordinate(1, 2)!;
        a.CheckToMergeOrPlaceSoldier(second, 0, 2); // a drop already merging these two
        // Pressed at once, and again: only the free pair merges, once, and nothing is lost.
        Assert.Equal(1, w.form.Btn_MergeAll());
        Assert.Equal(0, w.form.Btn_MergeAll());
        w.host.RunSeconds(Arena.DropTime + 0.1f);
        Assert.Equal(new (SoldierType, int)?[] { (M, 2), null, (M, 2), null, (M, 2) }, Grid(a).Take(5));
        AssertSoldiersMatchCells(a);
        Assert.False(EngineObject.Alive(first));

        // A soldier in the player's hand is not pulled away by the button; the others still pair up.
        var held = a.ReturnSoldierByCoordinate(0, 2)!;
        Assert.Equal(1, a.MergeAllPairs(carried: held));
        w.host.RunSeconds(Arena.DropTime + 0.1f);
        Assert.True(EngineObject.Alive(held));
        Assert.Equal(new (SoldierType, int)?[] { (M, 2), null, (M, 3), null, null }, Grid(a).Take(5));
        AssertSoldiersMatchCells(a);
    }

    [Fact]
    public void TheMergeAllButtonOnThePanelMergesWithARealPress()
    {
        using var w = AtArena(
            (M, 1), (M, 1), (R, 1), (R, 1), (M, 2),
            (R, 2), (M, 3), (R, 3), (M, 4), (R, 4),
            (M, 5), (R, 5), (M, 6), (R, 6), (M, 7));
        w.Press(w.form.obj_Battle!.transform, "Btn_MergeAll");
        w.host.RunSeconds(Arena.DropTime + 0.1f);
        Assert.Equal(new (SoldierType, int)?[] { (M, 2), null, (R, 2), null, (M, 2) }, Grid(w.arena).Take(5));
    }

    /// <summary>Holds the pointer on the named buy button for <paramref name="seconds"/>, then lets go.</summary>
    private static void Hold(HudWorld w, string name, float seconds)
    {
        var rt = HudWorld.Find(w.form.obj_Battle!.transform, name).GetComponent<RectTransform>()!;
        var at = rt.GetScreenRect().center;
        w.input.Press(at);
        w.host.Tick();
        w.host.RunSeconds(seconds);
        w.input.Release(at);
        w.host.Tick();
    }

    [Fact]
    public void AHeldBuyButtonBuysAgainAndAgainButNeverAsksForAnAdvert()
    {
        var record = HudWorld.Record(gold: Constant.PRICE_BASE + (Constant.PRICE_BASE + Constant.PRICE_STEP));
        record.countFreeMelee = 3;
        using var w = new HudWorld(record);
        w.ArriveAtArena();
        int before = w.arena.soldiersInArena.Count;
        var ads = w.host.FindObjectOfType<Game.Platform.LocalAdClient>()!;

        // Held long enough for many repeats: three free ones, then two paid in gold, then it stops, because
        // the next one would need an advert.
        Hold(w, "Btn_BuyMelee", 3f);
        Assert.Equal(before + 5, w.arena.soldiersInArena.Count);
        Assert.Equal((0, 0, 2), (w.save.countFreeMelee, w.save.gold, w.save.countBuyMeleeGold));
        Assert.False(ads.isShowingFullscreen);
        Assert.Equal("ads", w.MeleeLook);

        // A tap still asks for the advert.
        w.host.RunSeconds(0.5f);
        w.BuyMelee();
        Assert.True(w.host.RunUntil(() => ads.isShowingFullscreen, 2f));
    }

    [Fact]
    public void AHeldBuyButtonStopsQuietlyWhenTheGridIsFull()
    {
        var record = Seasoned(HudWorld.Record(gold: 0, allLevelWin: 1, HudWorld.Filled(15)));
        record.countFreeMelee = 10;
        using var w = new HudWorld(record);
        w.ArriveAtArena();
        // The crowd found no cell: its runners are free purchases too. A merge frees seven cells.
        int free = w.save.countFreeMelee;
        Assert.True(free > 10);
        Assert.Equal(7, w.form.Btn_MergeAll());
        w.host.RunSeconds(Arena.DropTime + 0.1f);
        int standing = w.arena.soldiersInArena.Count;
        Assert.Equal(8, standing);
        w.sounds.Clear();
        Hold(w, "Btn_BuyMelee", 3f);
        Assert.Equal(15, w.arena.soldiersInArena.Count);
        Assert.Equal(free - 7, w.save.countFreeMelee);
        // One click a purchase: the repeats that found the grid full make no sound.
        Assert.Equal(7, w.sounds.Count(s => s == SoundEffect.ClickButton));
    }
}
