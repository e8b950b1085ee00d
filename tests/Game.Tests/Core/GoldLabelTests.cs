/*
 * Calls ChangeCurrency with a SceneController that has a label, with one that lacks it, and with
 * no controller at all. Gold starts at 200 in each case, and the sum must change whether or not
 * there is anything to display it.
 */
using Engine.UI;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Core;

/// <summary>The gold label of the scene follows a change of gold only when the caller asks for it.</summary>
[Collection("GameContext")]
public sealed class GoldLabelTests
{
    [Theory]
    [InlineData(true, true, 250, "450")]
    [InlineData(true, true, -300, "-100")]
    [InlineData(false, true, 250, "old")]
    [InlineData(true, false, 250, null)]
    public void TheLabelShowsTheNewGoldWhenAskedTo(bool reload, bool hasLabel, int amount, string? shown)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var dm = fx.Add<DataManager>("DataManager");
        dm.LoadData();
        var sc = fx.Add<SceneController>("SceneController");
        Text? label = null;
        if (hasLabel)
        {
            label = fx.Add<Text>("txt_UIMoney");
            // A text no amount could produce, so an untouched label can be told from a rewritten
            // one.
            label.text = "old";
            sc.txt_UIMoney = label;
        }
        Assert.Equal(200, dm.gameSave.gold);

        dm.ChangeCurrency(Currency.Gold, amount, "ExtraCoin", false, reload);

        Assert.Equal(200 + amount, dm.gameSave.gold);
        // Without a label both sides are null; that row shows only that the missing label is
        // tolerated.
        Assert.Equal(shown, label?.text);
    }

    [Fact]
    public void AChangeWithoutASceneControllerStillCounts()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var dm = fx.Add<DataManager>("DataManager");
        dm.LoadData();
        // Asks for the label to be reloaded although no controller was ever added, so the lookup
        // finds nothing and the change must still go through.
        dm.ChangeCurrency(Currency.Gold, 50, "ExtraCoin", false, true);
        Assert.Equal(250, dm.gameSave.gold);
    }
}
