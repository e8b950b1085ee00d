/*
 * Tests picking, carrying, dropping and merging on the 5 by 3 grid by feeding pointer input into a
 * scene and reading the arena's state back. A test builds a save record, opens it with
 * ArenaScene.InArena, presses or drags at screen points projected from world positions, lets the
 * host run so that drops can settle, then checks cells, markers and the picked soldier. Cells()
 * lists occupied cells by x, then y, so expected layouts are sorted likewise. Controller.ins is
 * static, and the shared xUnit collection keeps the classes from running in parallel on it.
 */
using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Run;

namespace Game.Tests.ArenaGrid;

/// <summary>Picking, carrying and dropping real soldiers with the pointer, through the main camera.</summary>
[Collection("GameContext")]
public class ArenaDragTests
{
    /// <summary>
    /// Inside this class Range means the soldier type and hides System.Range.
    /// </summary>
    private const SoldierType Melee = SoldierType.Melee, Range = SoldierType.Range;

    private static SoldiersaveMatrix Rec(int x, int y, SoldierType t, int l) => new(x, y, t, l);

    // The crowd of level 1 arrives as five level-1 melee runners and fills the front row.
    private static readonly (int, int, SoldierType, int)[] FrontRow =
        { (0, 2, Melee, 1), (1, 2, Melee, 1), (2, 2, Melee, 1), (3, 2, Melee, 1), (4, 2, Melee, 1) };

    /// <summary>
    /// The stored newestMeleeId decides the popup: a merge to level 3 beats a stored 1 and is
    /// announced, while a stored 3 is already reached and gives none. Both cases end with 3 stored.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void TwoLevel2MeleeMergeIntoOneLevel3InTheTargetCell(int newestMelee, bool popup)
    {
        var save = ArenaScene.Record(1, Rec(0, 1, Melee, 2), Rec(1, 1, Melee, 2));
        save.newestMeleeId = newestMelee;
        using var s = ArenaScene.InArena(save);
        // Both references are taken before the drag, because the merge destroys the pair and puts
        // a new object into (1, 1).
        var dragged = s.At(0, 1);
        var standing = s.At(1, 1);
        Assert.True(s.arena.matrixPos[0, 1]!.GetComponent<TransPos>()!.fx_CanMerge!.activeSelf);
        // Sounds made before the drag are dropped, so the exact comparison below covers just the
        // merge.
        s.sounds.Clear();

        s.Drag(dragged, 1, 1);
        // The drag returns while the merge is still pending, so time has to pass before the cell
        // reads level 3.
        s.host.RunSeconds(0.3f);

        var merged = s.At(1, 1);
        Assert.Equal((Melee, 3), (merged.type, merged.level));
        Assert.Equal(s.arena.StandPosition(1, 1), merged.transform.position);
        Assert.True(dragged.IsDestroyed && standing.IsDestroyed);
        Assert.Null(s.arena.ReturnSoldierByCoordinate(0, 1));
        // The new (1, 1) entry sorts between (0, 2) and (1, 2), hence the sorting after Append.
        // Five runners plus two saved soldiers, less one used up by the merge, make the six
        // counted next.
        Assert.Equal(FrontRow.Append((1, 1, Melee, 3)).OrderBy(c => c.Item1).ThenBy(c => c.Item2), s.Cells());
        Assert.Equal(6, s.arena.soldiersInArena.Count);
        Assert.Equal(new[] { SoundEffect.SpawnLv3 }, s.sounds);
        Assert.Contains(s.host.FindObjectsOfType<FxOnSpawn>(), f => f.gameObject.name == "Merge"
            && Vector3.Distance(f.transform.position, s.arena.AnchorPosition(1, 1) + new Vector3(0, 0.3f, 0)) < 1e-4f);
        Assert.Equal(popup ? new[] { (Melee, 3) } : Array.Empty<(SoldierType, int)>(), s.newCharacters);
        Assert.Equal(3, s.save.newestMeleeId);
        // The merged pair no longer shows the can-merge marker; the level-1 row still does.
        Assert.False(Marker(s, 1, 1));
        Assert.True(Marker(s, 0, 2));
    }

    /// <summary>
    /// Where the soldier from (0, 1) is dropped. EmptyCell is the one case that moves it;
    /// HighestPair is an equal pair at level 9.
    /// </summary>
    public enum Drop { OwnCell, OtherType, OtherLevel, HighestPair, EmptyCell }

    [Theory]
    [InlineData(Drop.OwnCell)]
    [InlineData(Drop.OtherType)]
    [InlineData(Drop.OtherLevel)]
    [InlineData(Drop.HighestPair)]
    [InlineData(Drop.EmptyCell)]
    public void ADropMovesOnlyIntoAnEmptyCellAndOtherwiseGoesBack(Drop drop)
    {
        // OtherType and OtherLevel differ from the dragged Melee 2 in exactly one property: Range
        // 2 breaks the type match, Melee 3 the level match.
        var (dragType, dragLevel) = drop == Drop.HighestPair ? (Melee, 9) : drop == Drop.EmptyCell ? (Range, 2) : (Melee, 2);
        var records = new List<SoldiersaveMatrix> { Rec(0, 1, dragType, dragLevel) };
        if (drop == Drop.OtherType) records.Add(Rec(1, 1, Range, 2));
        if (drop == Drop.OtherLevel) records.Add(Rec(1, 1, Melee, 3));
        if (drop == Drop.HighestPair) records.Add(Rec(1, 1, Melee, 9));
        using var s = ArenaScene.InArena(ArenaScene.Record(1, records.ToArray()));
        var before = s.Cells();
        var soldier = s.At(0, 1);
        // (2, 0) is filled neither by the records nor by the five front-row runners. The cases
        // with a second record aim at it in (1, 1).
        var (tx, ty) = drop switch { Drop.OwnCell => (0, 1), Drop.EmptyCell => (2, 0), _ => (1, 1) };
        s.sounds.Clear();

        s.Drag(soldier, tx, ty);
        s.host.RunSeconds(0.3f);

        if (drop == Drop.EmptyCell)
        {
            // The old layout with (0, 1) taken out and (2, 0) put in, sorted again because the new
            // entry belongs before (2, 2).
            var expected = before.Where(c => (c.x, c.y) != (0, 1)).Append((x: 2, y: 0, type: Range, level: 2)).OrderBy(c => c.x).ThenBy(c => c.y);
            Assert.Equal(expected, s.Cells());
            Assert.Equal((2, 0), (soldier.x, soldier.y));
            // The emptied cell keeps the type it had.
            Assert.Equal(Range, s.arena.matrixArena[0, 1].type);
        }
        else
        {
            Assert.Equal(before, s.Cells());
            Assert.Equal((0, 1), (soldier.x, soldier.y));
        }
        Assert.False(soldier.IsDestroyed);
        Assert.Equal(s.arena.StandPosition(soldier.x, soldier.y), soldier.transform.position);
        // Neither a move nor a return makes a sound, unlike a merge.
        Assert.Empty(s.sounds);
        Assert.Null(Controller.ins.chooseSoldier);
        // Equal soldiers at the highest level cannot merge, yet both keep their marker.
        Assert.Equal(drop == Drop.HighestPair, Marker(s, 0, 1) && Marker(s, 1, 1));
        // The highlight belongs to carrying, so no cell may still show its green border after the
        // drop.
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
                Assert.False(s.arena.matrixPos[x, y]!.GetComponent<TransPos>()!.GreenBorder!.activeSelf);
    }

    [Theory]
    [InlineData(2, 0f)]   // the lowest point that picks the soldier
    [InlineData(2, 1f)]   // the highest: its upper body, where the floor behind it lies further back
    [InlineData(1, 1f)]
    [InlineData(0, 1f)]
    public void ATapOnASoldierWithoutADragLeavesItInItsCell(int row, float where)
    {
        // The neighbour of equal type and level gives the soldier a can-merge marker to regain at
        // the end. Being Range 2, the pair does not match the Melee 1 runners around it.
        using var s = ArenaScene.InArena(ArenaScene.Record(1, Rec(2, row, Range, 2), Rec(3, row, Range, 2)));
        var before = s.Cells();
        var soldier = s.At(2, row);
        // The heights at which a press picks this soldier, found as a player finds them: by pressing.
        var mask = ArenaLayers.PickingMask(s.host.Physics);
        // Forty heights from 0 to 1.95 above the soldier's position are tried in steps of 0.05. A
        // height counts only if the collider hit under the picking mask belongs to this soldier,
        // so rays that meet the floor or another figure drop out.
        var picking = Enumerable.Range(0, 40).Select(i => i * 0.05f)
            .Where(h => s.host.Physics.Raycast(s.camera.ScreenPointToRay(s.Screen(soldier.transform.position + new Vector3(0, h, 0))), out var hit, float.PositiveInfinity, mask)
                && hit.collider.gameObject.GetComponentInParent<SoldierBase>() == soldier)
            .ToList();
        Assert.NotEmpty(picking);
        // Interpolates between the limits found: if the hits ran from 0.2 to 1.2, a where of 0
        // would press at 0.2 and a where of 1 at 0.2 + 1.0 = 1.2.
        float height = picking.Min() + where * (picking.Max() - picking.Min());
        var at = s.Screen(soldier.transform.position + new Vector3(0, height, 0));

        s.Press(at);
        Assert.Same(soldier, Controller.ins.chooseSoldier);
        // A click held for a tenth of a second.
        s.host.RunFrames(5);
        // Released at the very point of the press, so the pointer has not moved at all.
        s.input.Release(at);
        s.host.Tick();
        s.host.RunSeconds(0.5f);

        Assert.Equal(before, s.Cells());
        Assert.Equal((2, row), (soldier.x, soldier.y));
        Assert.False(soldier.IsDestroyed);
        Assert.Equal(s.arena.StandPosition(2, row), soldier.transform.position);
        Assert.Null(Controller.ins.chooseSoldier);
        // The pair's can-merge markers are back once the soldier is down again.
        Assert.True(Marker(s, 2, row) && Marker(s, 3, row));
    }

    [Fact]
    public void CarryingHighlightsExactlyTheCellUnderTheSoldierAndHidesItsOwnMarker()
    {
        // Without saved records the arena holds just the five Melee 1 runners in row 2, so each
        // has equal partners and a marker.
        using var s = ArenaScene.InArena(ArenaScene.Record(1));
        var soldier = s.At(2, 2);
        Assert.True(Marker(s, 2, 2));
        s.Press(s.Screen(soldier.transform.position));
        Assert.False(Marker(s, 2, 2));
        Assert.Same(soldier, Controller.ins.chooseSoldier);

        var over = s.arena.AnchorPosition(3, 0);
        // The pointer goes to the anchor itself, while the soldier is expected HoverHeight above
        // it.
        s.input.MoveTo(s.Screen(over));
        s.host.RunFrames(2);

        // The point under the finger comes back from a ray cast, so it is exact only to rounding.
        var hover = over + new Vector3(0, SoldierBase.HoverHeight, 0);
        Assert.True(Vector3.Distance(hover, soldier.transform.position) < 1e-4f, $"{soldier.transform.position} instead of {hover}");
        Assert.Equal((3, 0), soldier.coordinateNearestInMatrix);
        // Collecting the lit cells checks both halves at once: (3, 0) is highlighted and the other
        // fourteen are not.
        var shown = new List<(int, int)>();
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
                if (s.arena.matrixPos[x, y]!.GetComponent<TransPos>()!.GreenBorder!.activeSelf) shown.Add((x, y));
        Assert.Equal(new[] { (3, 0) }, shown);

        s.Release();
        s.host.RunSeconds(0.3f);
        Assert.Equal((3, 0), (soldier.x, soldier.y));
        // The four runners left in the front row are still equal pairs; the moved one still matches them.
        Assert.False(Marker(s, 2, 2));
        Assert.True(Marker(s, 3, 0));
        Assert.True(Marker(s, 0, 2));
    }

    /// <summary>
    /// Enemy and LockedSoldier put the obstacle in the target itself; PopupOpen and BattleStarted
    /// set flags on Controller. The two groups differ in what chooseSoldier holds at the end.
    /// </summary>
    public enum Blocked { Enemy, LockedSoldier, PopupOpen, BattleStarted }

    [Theory]
    [InlineData(Blocked.Enemy)]
    [InlineData(Blocked.LockedSoldier)]
    [InlineData(Blocked.PopupOpen)]
    [InlineData(Blocked.BattleStarted)]
    public void APressThatMayNotMoveAnythingMovesNothing(Blocked why)
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(1));
        var target = why == Blocked.Enemy ? s.arena.enemyInArena[0] : s.At(1, 2);
        if (why == Blocked.LockedSoldier) target.SwitchState(target.lockState);
        if (why == Blocked.PopupOpen) Controller.ins.isBlockMergeControl = true;
        if (why == Blocked.BattleStarted) Controller.ins.isFightMode = true;
        var start = target.transform.position;
        var before = s.Cells();

        // Cell (2, 0) is free, so an ordinary soldier could be dropped there; an unchanged grid
        // therefore comes from the obstacle.
        s.Drag(target, 2, 0);
        s.host.RunSeconds(0.3f);

        Assert.Equal(start, target.transform.position);
        Assert.Equal(before, s.Cells());
        // In the Enemy case the soldier in (1, 2) is looked up afresh, since target is not the one
        // standing there.
        Assert.Equal((1, 2), why == Blocked.Enemy ? (s.At(1, 2).x, s.At(1, 2).y) : (target.x, target.y));
        // A picked enemy or locked soldier stays picked; with the input off nothing is picked at all.
        if (why is Blocked.Enemy or Blocked.LockedSoldier) Assert.Same(target, Controller.ins.chooseSoldier);
        else Assert.Null(Controller.ins.chooseSoldier);
    }

    [Fact]
    public void APressOnNothingKeepsThePickedSoldier()
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(1));
        var enemy = s.arena.enemyInArena[0];
        // Releasing an enemy leaves it picked, so chooseSoldier is still set when the second press
        // lands on nothing.
        s.Press(s.Screen(enemy.transform.position));
        s.Release();
        s.Press(new Vector2(5, 5));
        Assert.Same(enemy, Controller.ins.chooseSoldier);
    }

    /// <summary>
    /// Interference tried between the drop and the moment the merge lands. Each case must still end
    /// with one level-3 soldier in (1, 1) and the third soldier in (2, 0).
    /// </summary>
    public enum Meddle { PickTheTarget, DropAThirdOnIt, DropAThirdOnTheCellItLeaves, StartTheBattle }

    [Theory]
    [InlineData(Meddle.PickTheTarget)]
    [InlineData(Meddle.DropAThirdOnIt)]
    [InlineData(Meddle.DropAThirdOnTheCellItLeaves)]
    [InlineData(Meddle.StartTheBattle)]
    public void AMergeStillSettlingCannotBeDisturbed(Meddle meddle)
    {
        // Two soldiers for the merge and an equal third, which would match either of the merge's
        // cells if a drop there were accepted.
        using var s = ArenaScene.InArena(ArenaScene.Record(1, Rec(0, 1, Melee, 2), Rec(1, 1, Melee, 2), Rec(2, 0, Melee, 2)));
        var third = s.At(2, 0);
        s.Drag(s.At(0, 1), 1, 1);
        // The level is still 2 right after the drag, which shows that the interference below falls
        // inside the settling time.
        Assert.Equal((Melee, 2), (s.At(1, 1).type, s.At(1, 1).level));

        switch (meddle)
        {
            case Meddle.PickTheTarget:
                s.Press(s.Screen(s.At(1, 1).transform.position));
                Assert.Null(Controller.ins.chooseSoldier);
                // Had the press picked the soldier, this move and release would carry it off to
                // (4, 0).
                s.input.MoveTo(s.Screen(s.arena.AnchorPosition(4, 0)));
                s.host.Tick();
                s.Release();
                break;
            case Meddle.DropAThirdOnIt:
                // The drop is handed to the arena directly, so no frame passes between the start
                // of the merge and this call.
                s.arena.CheckToMergeOrPlaceSoldier(third, 1, 1);
                break;
            case Meddle.DropAThirdOnTheCellItLeaves:
                // Until the merge lands, the old cell still reads as the equal soldier it held.
                s.arena.CheckToMergeOrPlaceSoldier(third, 0, 1);
                break;
            case Meddle.StartTheBattle:
                s.arena.StartBattle();
                // The save must already hold the finished merge, although the host has not been
                // run since the drag.
                Assert.Contains(s.save.soldiersSaveMatrix, r => (r.x, r.y, r.type, r.level) == (1, 1, Melee, 3));
                break;
        }
        s.host.RunSeconds(0.4f);

        Assert.Equal((Melee, 3), (s.At(1, 1).type, s.At(1, 1).level));
        // A leftover in (0, 1) would sort before (0, 2) and become the first entry.
        Assert.Equal((0, 2, Melee, 1), s.Cells()[0]);
        Assert.Contains((2, 0, Melee, 2), s.Cells());
        Assert.DoesNotContain(s.Cells(), c => (c.x, c.y) == (0, 1));
        Assert.Same(third, s.At(2, 0));
        // The fight moves soldiers; before it a refused drop settles back into its own cell.
        if (meddle != Meddle.StartTheBattle) Assert.Equal(s.arena.StandPosition(2, 0), third.transform.position);
        // Five runners and three saved soldiers, less the one used up by the merge.
        Assert.Equal(7, s.arena.soldiersInArena.Count);
    }

    /// <summary>
    /// The marker hangs on the cell's anchor and not on a soldier, so empty cells can be asked too.
    /// </summary>
    private static bool Marker(ArenaScene s, int x, int y) =>
        s.arena.matrixPos[x, y]!.GetComponent<TransPos>()!.fx_CanMerge!.activeSelf;
}

/// <summary>A press picks the soldier whose drawn figure is under the finger, in a full grid where the rows stand close.</summary>
[Collection("GameContext")]
public class ArenaPickTests
{
    [Fact]
    public void APressOnAHeadOrAChestPicksThatSoldierEvenInTheBackRow()
    {
        // Fills the fifteen cells with alternating types at level 1 + y: (0, 2) is Melee 3, (1, 2)
        // is Range 3. Direct neighbours therefore never match.
        var layout = new List<SoldiersaveMatrix>();
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
                layout.Add(new SoldiersaveMatrix(x, y, (x + y) % 2 == 0 ? SoldierType.Melee : SoldierType.Range, 1 + y));
        // The full grid has no room for the arriving runners, so only the fifteen saved soldiers
        // can be picked.
        using var s = ArenaScene.InArena(ArenaScene.Record(1, layout.ToArray()));
        // Misses are gathered instead of asserted one by one, so a failing run names each wrong
        // pick.
        var wrong = new List<string>();
        foreach (var soldier in s.arena.soldiersInArena.ToList())
        {
            float scale = soldier.transform.lossyScale.Y;
            // The transform sits OriginHeight above the feet in unscaled units, so the scaled
            // offset is taken off to get the base for the body heights.
            float feet = soldier.transform.position.Y - Game.Content.Soldiers.SoldierTemplates.OriginHeight * scale;
            // The middle of the head, and the chest, of the figure as drawn.
            var right = s.host.MainCamera!.transform.right;
            // Heights and sideways offsets are in unscaled units: at scale 2 the chest lies 1.4
            // above the feet and a shoulder 0.32 off centre. The offset follows the camera's
            // right, so left and right are meant as seen on screen.
            foreach (var (part, height, across) in new[] { ("head", 1.0f, 0f), ("top of the head", 1.1f, 0f), ("chest", 0.7f, 0f), ("left shoulder", 0.8f, -0.16f), ("right shoulder", 0.8f, 0.16f) })
            {
                var at = s.Screen(new Vector3(soldier.transform.position.X, feet + height * scale, soldier.transform.position.Z) + right * across * scale);
                s.Press(at);
                var picked = Controller.ins.chooseSoldier;
                // Let go over the picked soldier's own cell, so that the grid stays as it was.
                var home = picked != null && picked.x >= 0 ? s.Screen(s.arena.AnchorPosition(picked.x, picked.y)) : at;
                s.input.MoveTo(home);
                s.host.Tick();
                s.input.Release(home);
                // Waiting longer than DropTime lets the soldier settle, so the next press meets a
                // grid at rest.
                s.host.RunSeconds(Arena.DropTime + 0.1f);
                if (picked != soldier)
                    wrong.Add($"{part} of ({soldier.x}, {soldier.y}) picked {(picked == null ? "nothing" : $"({picked.x}, {picked.y})")}");
            }
        }
        Assert.Empty(wrong);
        // A release over the wrong cell could merge equals such as (0, 0) and (2, 0), both Melee
        // 1; the count shows that none was lost.
        Assert.Equal(15, s.arena.soldiersInArena.Count);
    }
}
