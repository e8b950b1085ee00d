/*
 * Checks the rules of the 5 by 3 arena grid: the order in which cells fill, what becomes of
 * arriving runners, how a layout is saved and restored, and which cell counts as nearest. Tests of
 * the first three open a scene through ArenaScene, either at the road before the runners arrive or
 * in the arena, and then call Arena directly. The nearest-cell test uses BareArena instead, a grid
 * of anchors alone. Arena.ins and Player.ins are static, so the class relies on its xUnit
 * collection to keep such tests from running in parallel.
 */
using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Content.Soldiers;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.ArenaGrid;

/// <summary>The grid itself: fill order, runners brought in, the saved layout and the nearest-cell rule.</summary>
[Collection("GameContext")]
public class ArenaGridTests
{
    private const SoldierType Melee = SoldierType.Melee, Range = SoldierType.Range;

    private static SoldiersaveMatrix Rec(int x, int y, SoldierType t, int l) => new(x, y, t, l);

    /// <summary>
    /// The front row is y = 2 and x rises inside a row, so cell (x, y) has index (2 - y) * 5 + x;
    /// index 13 is (3, 0).
    /// </summary>
    private static readonly (int x, int y)[] FillOrder =
    {
        (0, 2), (1, 2), (2, 2), (3, 2), (4, 2), (0, 1), (1, 1), (2, 1), (3, 1), (4, 1), (0, 0), (1, 0), (2, 0), (3, 0), (4, 0),
    };

    [Fact]
    public void BuyingFillsTheFrontRowFirstAndASixteenthBuyDoesNothing()
    {
        using var s = ArenaScene.AtRoad(ArenaScene.Record(1));
        Assert.Empty(s.Cells());
        var filled = new List<(int, int)>();
        for (int i = 0; i < 15; i++)
        {
            // Comparing the cells before and after a buy lets Single demand exactly one new entry
            // and yields its position for the fill order.
            var before = s.Cells();
            if (i % 2 == 0) s.arena.SpawnMelee(); else s.arena.SpawnRanger();
            var added = Assert.Single(s.Cells().Except(before));
            Assert.Equal((i % 2 == 0 ? Melee : Range, 1), (added.type, added.level));
            filled.Add((added.x, added.y));
        }
        Assert.Equal(FillOrder, filled);
        Assert.True(s.arena.CheckFullMatrix());
        // One level-1 sound per buy, the same for both types.
        Assert.Equal(Enumerable.Repeat(SoundEffect.SpawnLv1, 15), s.sounds);

        // On the full grid neither a plain buy nor one at level 4 adds a soldier or a sound.
        s.arena.SpawnMelee();
        s.arena.SpawnRangerLv(4);
        Assert.Equal(15, s.arena.soldiersInArena.Count);
        Assert.Equal(15, s.sounds.Count);
    }

    [Fact]
    public void ClosingTheSceneLeavesNoArenaReachable()
    {
        // Disposed by hand and not through using, because the static Arena.ins has to be read
        // after disposal.
        var s = ArenaScene.AtRoad(ArenaScene.Record(1));
        Assert.NotNull(Arena.ins);
        s.Dispose();
        Assert.Null(Arena.ins);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(13, 3)]
    public void RunnersTakeTheFreeCellsInFillOrderAndTheRestBecomeFreeMeleeBuys(int occupied, int overflow)
    {
        // Saved soldiers block the first cells in fill order. With 13 taken only (3, 0) and (4, 0)
        // are free, so two of the five runners are placed and three add to countFreeMelee.
        var layout = FillOrder.Take(occupied).Select(c => Rec(c.x, c.y, Range, 3)).ToArray();
        using var s = ArenaScene.AtRoad(ArenaScene.Record(1, layout));
        // Copied before the arrival, so the runners can still be checked in their original order
        // afterwards.
        var runners = Player.ins.baseSoldiers.ToList();
        Assert.Equal(5, runners.Count);
        int freeBefore = s.save.countFreeMelee;

        s.ArriveAtArena();

        Assert.Equal(freeBefore + overflow, s.save.countFreeMelee);
        int placed = runners.Count - overflow;
        for (int i = 0; i < runners.Count; i++)
        {
            var r = runners[i];
            if (i >= placed)
            {
                Assert.False(r.gameObject.activeSelf);
                Assert.DoesNotContain(r, s.arena.soldiersInArena);
                continue;
            }
            // With 13 cells taken, runner 1 belongs in FillOrder[14], which is (4, 0).
            var (x, y) = FillOrder[occupied + i];
            Assert.Equal((x, y), (r.x, r.y));
            Assert.Equal((Melee, 1), (s.arena.matrixArena[x, y].type, s.arena.matrixArena[x, y].level));
            Assert.Equal(SoldierState.Merge, r.stateE);
            Assert.True(r.col!.isTrigger);
            Assert.Equal(s.arena.StandPosition(x, y), r.transform.position);
            // Unit quaternions with a dot product near 1 describe the same rotation, which leaves
            // room for rounding in the half turn.
            Assert.True(Quaternion.Dot(Quat.Euler(0, 180, 0), r.transform.rotation) > 0.9999f);
        }
        // 0 + 5 leaves the grid open, while 13 + 5 fills it.
        Assert.True(s.arena.CheckFullMatrix() == (occupied + runners.Count >= 15));
    }

    [Fact]
    public void TheSavedLayoutComesBackSilentlyAndFaultyRecordsAreSkipped()
    {
        var layout = new[]
        {
            Rec(4, 0, Range, 2),
            Rec(0, 2, Melee, 5),
            Rec(0, 2, Range, 7),     // a second record for one cell: only the first counts
            Rec(5, 1, Melee, 1),     // outside the grid
            Rec(2, 1, Melee, 12),    // no template for that level
            Rec(2, 1, Melee, 3),     // the cell's first record was faulty: the cell stays empty
            Rec(3, 1, (SoldierType)7, 1), // no such type
            Rec(1, 0, Range, 0),     // level 0 has no template either
            Rec(1, 1, Melee, 9),
        };
        using var s = ArenaScene.AtRoad(ArenaScene.Record(1, layout));

        Assert.Equal(new[] { (0, 2, Melee, 5), (1, 1, Melee, 9), (4, 0, Range, 2) }, s.Cells());
        Assert.Equal(3, s.arena.soldiersInArena.Count);
        foreach (var (x, y, t, l) in s.Cells())
        {
            var soldier = s.At(x, y);
            Assert.Equal((t, l), (soldier.type, soldier.level));
            Assert.Equal(s.arena.StandPosition(x, y), soldier.transform.position);
        }
        Assert.Empty(s.sounds);
        // Six records are skipped but three are reported this way: level 12, the unknown type and
        // level 0. The two repeats and the one outside the grid produce no such message.
        var errors = s.fx.log.Messages(LogLevel.Error).Where(m => m.StartsWith("SpawnSoldierToTheArena", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("Melee level 12 at (2, 1)"));
    }

    [Fact]
    public void TheBattleStartSavesTheGridByXThenYAndTheNextLoadRestoresIt()
    {
        // The record with x = 3 is given first, so the order expected below has to come from the
        // saving and not from the input.
        using (var s = ArenaScene.AtRoad(ArenaScene.Record(1, Rec(3, 0, Melee, 4), Rec(1, 2, Range, 2))))
        {
            s.arena.StartBattle();
            var saved = s.save.soldiersSaveMatrix.Select(r => (r.x, r.y, r.type, r.level));
            Assert.Equal(new[] { (1, 2, Range, 2), (3, 0, Melee, 4) }, saved);
        }
        // This scene includes the five runners, so the round trip covers seven cells instead of
        // two.
        using var a = ArenaScene.InArena(ArenaScene.Record(1, Rec(4, 1, Melee, 2), Rec(0, 0, Range, 6)));
        a.arena.StartBattle();
        var layout = a.save.soldiersSaveMatrix.ToArray();
        var cells = a.Cells();
        using var b = ArenaScene.AtRoad(ArenaScene.Record(2, layout));
        Assert.Equal(cells, b.Cells());
    }

    public static IEnumerable<object[]> Ties()
    {
        // Anchors stand 2 apart at (2x, 0, 2y), so the points between them are exactly equidistant.
        yield return new object[] { new Vector3(3, 0.75f, 2), (2, 1) };  // between (1,1) and (2,1): higher x
        // On the floor the point is 1 away from both (2, 0, 2) and (2, 0, 4).
        yield return new object[] { new Vector3(2, 0.75f, 3), (1, 1) };  // between (1,1) and (1,2): lower y
        // The row decides first and leaves (1, 1) and (2, 1); then the higher column wins.
        yield return new object[] { new Vector3(3, 0.75f, 3), (2, 1) };  // between four cells
        yield return new object[] { new Vector3(8.2f, 0.75f, 0.1f), (4, 0) };
        // A point far outside the grid still gets the closest corner.
        yield return new object[] { new Vector3(-50, 0.75f, 50), (0, 2) };
    }

    [Theory]
    [MemberData(nameof(Ties))]
    public void TheNearestCellWinsTiesForTheLowerRowThenTheHigherColumn(Vector3 at, (int, int) expected)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var arena = BareArena(fx.host);
        var soldier = fx.host.Instantiate(SoldierTemplates.Get(Melee, 1)!).GetComponent<SoldierBase>()!;
        soldier.transform.position = at;
        // Cell (0, 0) is lit beforehand and is never the expected one, so the loop also shows that
        // an old highlight is switched off.
        arena.SetActiveGreenBorder(0, 0, true);

        soldier.CheckPosNearestInMatrix();

        Assert.Equal(expected, soldier.coordinateNearestInMatrix);
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
                Assert.Equal((x, y) == expected, arena.matrixPos[x, y]!.GetComponent<TransPos>()!.GreenBorder!.activeSelf);
    }

    /// <summary>
    /// Builds just the anchors, 2 apart on whole coordinates. Floats hold these exactly, so the tie
    /// cases are true ties and not decided by rounding.
    /// </summary>
    private static Arena BareArena(EngineHost host)
    {
        var root = host.CreateObject("Arena");
        var arena = root.AddComponent<Arena>();
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
            {
                var anchor = host.CreateObject($"Anchor_{x}_{y}", root.transform).transform;
                anchor.position = new Vector3(2 * x, 0, 2 * y);
                Game.Content.ArenaLook.CellMarkers.Add(anchor);
                arena.matrixPos[x, y] = anchor;
            }
        // Called once all anchors and their markers are in place.
        arena.SetupMatrixDataTransPos();
        return arena;
    }
}
