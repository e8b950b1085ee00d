using Engine;
using Game.ArenaGrid;
using Game.Core;

namespace Game.Tests.ArenaGrid;

/// <summary>
/// What a quit or a crash right after a change of the grid finds on disk: the grid as it stands, with the
/// gold and the purchase count that the change moved, never the one without the other.
/// </summary>
[Collection("GameContext")]
public class GridSaveTests
{
    private const SoldierType Melee = SoldierType.Melee, Range = SoldierType.Range;

    public enum Change { BuyMeleeWithGold, BuyRangerWithGold, FreeMelee, MoveToEmptyCell, Merge }

    [Theory]
    [InlineData(Change.BuyMeleeWithGold)]
    [InlineData(Change.BuyRangerWithGold)]
    [InlineData(Change.FreeMelee)]
    [InlineData(Change.MoveToEmptyCell)]
    [InlineData(Change.Merge)]
    public void EveryChangeOfTheGridIsStoredWithTheGoldAndCountsItMoved(Change change)
    {
        var save = ArenaScene.Record(1, new SoldiersaveMatrix(0, 0, Range, 2), new SoldiersaveMatrix(1, 0, Range, 2));
        save.gold = 3000;
        save.countBuyMeleeGold = 2;
        if (change == Change.FreeMelee) save.countFreeMelee = 1;
        using var s = ArenaScene.InArena(save);
        var form = Game.Flow.SceneController.ins.formMain!;
        var before = s.Cells();

        switch (change)
        {
            case Change.BuyMeleeWithGold:
            case Change.FreeMelee: form.Btn_BuyMelee(); break;
            case Change.BuyRangerWithGold: form.Btn_BuyRanger(); break;
            case Change.MoveToEmptyCell: s.Drag(s.At(0, 0), 3, 0); break;
            case Change.Merge: s.Drag(s.At(0, 0), 1, 0); break;
        }
        s.host.RunSeconds(0.4f);

        Assert.NotEqual(before, s.Cells());
        var stored = Stored(s);
        Assert.Equal(s.Cells(), stored.soldiersSaveMatrix.Select(r => (r.x, r.y, r.type, r.level)).ToList());
        Assert.Equal(s.save.gold, stored.gold);
        Assert.Equal((s.save.countBuyMeleeGold, s.save.countBuyRangerGold, s.save.countFreeMelee),
            (stored.countBuyMeleeGold, stored.countBuyRangerGold, stored.countFreeMelee));
        // A purchase with gold is whole on disk: the price it cost is the one the stored count had before.
        int spent = 3000 - stored.gold;
        int expectedSpent = change switch
        {
            Change.BuyMeleeWithGold => DataManager.PriceOf(2),
            Change.BuyRangerWithGold => DataManager.PriceOf(0),
            _ => 0,
        };
        Assert.Equal(expectedSpent, spent);
        Assert.Equal(change == Change.BuyMeleeWithGold ? 3 : 2, stored.countBuyMeleeGold);
        Assert.Equal(change == Change.BuyRangerWithGold ? 1 : 0, stored.countBuyRangerGold);
    }

    private static GameSave Stored(ArenaScene s) =>
        JsonFields.FromJson<GameSave>(PreferenceStore.Open(s.fx.PrefsPath, new Log(), s.fx.wall).GetString("GameSave"));
}
