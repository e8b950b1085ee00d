/*
 * Exercises the chest popup inside the running main scene: what the chests hold, how keys are
 * spent and topped up by adverts, and what leaving the popup does. A test builds a MetaWorld with
 * stored key and purchase counts, gets the popup through Open, then calls its button handlers or
 * clicks its rectangles. Results are read from the popup, the save record, the recorded sounds and
 * the scene counter. The game's managers are reached through statics, so the tests create the
 * world before touching them.
 */
using Engine;
using Game.ArenaGrid;
using Game.Content.Popups;
using Game.Core;
using Game.Flow;
using Game.Meta;

namespace Game.Tests.Meta;

public class LuckyBoxTests
{
    /// <summary>
    /// The callback fills the record that MetaWorld stores before the scene starts, so the scene
    /// loads with these counts already in place.
    /// </summary>
    private static MetaWorld World(int keys = 3, int melee = 0, int ranger = 0, Action<Game.Platform.GameSettings>? tune = null) =>
        new(tune, s => { s.keyCollected = keys; s.countBuyMeleeGold = melee; s.countBuyRangerGold = ranger; });

    /// <summary>
    /// The second of frames carries the popup past its opening before a caller presses anything.
    /// </summary>
    private static PopupLuckyBox Open(MetaWorld w)
    {
        w.sc.ShowPopupLuckyBox();
        w.host.RunSeconds(1f);
        return w.sc.current_popupLuckyBox!;
    }

    private static bool[] Keys(PopupLuckyBox p) => p.keys.Select(k => k!.activeSelf).ToArray();
    private static bool[] Empty(PopupLuckyBox p) => p.emptyKeys.Select(k => k!.activeSelf).ToArray();

    /// <summary>Which of more-keys usable, more-keys greyed and continue are shown.</summary>
    private static (bool more, bool greyed, bool go) Buttons(PopupLuckyBox p) =>
        (p.obj_BtnGetMoreEnable!.activeSelf, p.obj_BtnGetMoreDisable!.activeSelf, p.obj_BtnContinue!.activeSelf);

    private static void OpenChests(PopupLuckyBox p, int count)
    {
        // The list is fixed before the first press, because opening a chest hides the boxObj that
        // the filter reads. With fewer closed chests than count, it opens those that are left.
        foreach (var b in p.boxes.Where(b => b.boxObj!.activeSelf).Take(count).ToList()) b.Btn_OpenBox();
    }

    [Theory]
    [InlineData(0, 0, 500)]
    [InlineData(1, 0, 1262)]
    [InlineData(2, 3, 4312)]
    public void TheBestPriceFollowsTheNextTwoPricesAndEachChestHoldsItsShare(int melee, int ranger, int best)
    {
        using var w = World(melee: melee, ranger: ranger);
        var p = Open(w);

        Assert.Equal(best, p.BestPrice);
        Assert.Equal(best.ToString(), p.bestPriceTMP!.text);
        // Shares are cut to whole gold, not rounded, and are matched by position: entry i of
        // rewardPercent belongs to box i. The sorted comparison further down allows any order of
        // the shares but demands the same set.
        Assert.Equal(p.rewardPercent.Select(f => (int)(f * best)), p.boxes.Select(b => b.GoldAmount));
        Assert.Equal(p.boxes.Select(b => b.GoldAmount.ToString()), p.boxes.Select(b => b.goldAmountTMP!.text));
        Assert.Equal(LuckyBoxPopup.RewardPercent.OrderBy(f => f), p.rewardPercent.OrderBy(f => f));
        // A literal check beside the computed ones: a share of 0.1 of 500 is 50 gold.
        if (best == 500) Assert.Contains(p.boxes, b => b.GoldAmount == 50 && p.rewardPercent[Array.IndexOf(p.boxes, b)] == 0.1f);
        Assert.All(p.boxes, b => Assert.True(b.boxObj!.activeSelf && !b.goldObj!.activeSelf));
    }

    [Fact]
    public void EachChestUsesAKeyAndCreditsItsGoldAtOnce()
    {
        using var w = World();
        var p = Open(w);
        var chest = p.boxes[4];
        int gold = w.save.gold;

        chest.Btn_OpenBox();

        Assert.Equal(gold + chest.GoldAmount, w.save.gold);
        // The record and the popup's countKey are separate numbers that move together; three
        // default keys less one leaves two in both.
        Assert.Equal(2, w.save.keyCollected);
        Assert.Equal((2, 1), (p.countKey, p.BoxOpened));
        Assert.False(chest.boxObj!.activeSelf);
        Assert.True(chest.goldObj!.activeSelf);
        // Keys go dark from the right: with two left, icons 0 and 1 stay lit and the empty picture
        // appears at 2.
        Assert.Equal(new[] { true, true, false }, Keys(p));
        Assert.Equal(new[] { false, false, true }, Empty(p));
        Assert.Equal(new[] { SoundEffect.KeyAndChest }, w.sounds);
        // Stored with the gold: a closed game keeps the chest's gold.
        Assert.Equal(w.save.gold, JsonFields.FromJson<GameSave>(w.host.Prefs.GetString("GameSave")).gold);
        // The buttons keep the template's look until the keys are spent.
        Assert.Equal((false, true, false), Buttons(p));
    }

    [Fact]
    public void KeysAndButtonsAfterThreeSixAndNineChestsWithTwoGrants()
    {
        using var w = World();
        GameManager.ins.isRemoveRewardAds = true; // the advert pays at once
        var p = Open(w);

        OpenChests(p, 3);
        Assert.Equal((true, false, true), Buttons(p));
        Assert.Equal(new[] { false, false, false }, Keys(p));
        Assert.Equal(0, w.save.keyCollected);

        p.Btn_GetMore();
        Assert.Equal((3, 3), (p.countKey, w.save.keyCollected));
        // The grant greys the advert button again but leaves continue on show, unlike the state
        // before the first keys were spent.
        Assert.Equal((false, true, true), Buttons(p));
        Assert.Equal(new[] { true, true, true }, Keys(p));

        OpenChests(p, 3);
        Assert.Equal((true, false, true), Buttons(p));
        p.Btn_GetMore();
        OpenChests(p, 3);

        Assert.Equal(9, p.BoxOpened);
        // Keys are at zero as after the third and sixth chest, yet the advert button is greyed,
        // since no closed chest is left.
        Assert.Equal((false, true, true), Buttons(p));
        Assert.All(p.boxes, b => Assert.False(b.boxObj!.activeSelf));
        Assert.Equal(0, w.save.keyCollected);
    }

    [Fact]
    public void PressesInOneFrameOpenAChestOnceAndAChestWithoutKeysStaysShut()
    {
        using var w = World();
        GameManager.ins.isRemoveRewardAds = true;
        var p = Open(w);
        int gold = w.save.gold;
        var first = p.boxes[0];

        // The first press pays and takes a key; the four repeats and the click on the same chest's
        // plate leave gold and keys alone.
        for (int i = 0; i < 5; i++) first.Btn_OpenBox();
        w.Click(MetaWorld.Find(first, "Plate"));
        Assert.Equal(gold + first.GoldAmount, w.save.gold);
        Assert.Equal((2, 1), (p.countKey, p.BoxOpened));

        p.boxes[1].Btn_OpenBox();
        w.Click(MetaWorld.Find(p.boxes[2], "Btn_OpenBox"));
        Assert.Equal(0, p.countKey);
        int afterThree = w.save.gold;
        p.boxes[3].Btn_OpenBox();
        Assert.Equal(afterThree, w.save.gold);
        Assert.True(p.boxes[3].boxObj!.activeSelf);

        // Four presses that pay at once could add twelve keys. The first lifts countKey from zero
        // to three and the others add nothing.
        for (int i = 0; i < 4; i++) p.Btn_GetMore();
        Assert.Equal((3, 3), (p.countKey, w.save.keyCollected));
    }

    [Fact]
    public void AnAdvertForKeysThatDoesNotPayChangesNothing()
    {
        // A fill rate of zero leaves the simulator without an advert to show, so the request for
        // keys fails.
        using var w = World(tune: s => s.adSimulator.fillRate = 0);
        var p = Open(w);
        OpenChests(p, 3);
        var before = Buttons(p);

        w.Click(MetaWorld.Find(p, "Btn_GetMore"));
        w.host.RunSeconds(1f);

        Assert.Equal((0, 0), (p.countKey, w.save.keyCollected));
        Assert.Equal(before, Buttons(p));
        Assert.Contains("Lỗi chưa load đc Video Ads", w.fx.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ContinueClosesAtOnceFliesTheGoldHomeThenLoadsTheNextLevelOnceKeepingUnusedKeys()
    {
        using var w = World(keys: 5);
        GameManager.ins.isRemoveRewardAds = true;
        var p = Open(w);
        OpenChests(p, 3);
        p.Btn_GetMore();
        OpenChests(p, 1);
        int gold = w.save.gold;
        int loads = w.host.Scenes.loadCount;

        p.Btn_Continue();
        p.Btn_Continue();

        Assert.False(p.isShowing);
        // The chests were credited as they were opened, so closing adds nothing; the flight below
        // only moves the counter on screen.
        Assert.Equal(gold, w.save.gold);
        Assert.True(w.host.RunUntil(() => w.sc.gold!.shownAmount == gold, 5f), "the counter did not count up to the chests' gold");
        Assert.True(w.host.RunUntil(() => w.host.Scenes.loadCount > loads, 5f), "the next level was not loaded");
        // Gives a second load, caused by the repeated press, time to show up before the count is
        // compared.
        w.host.RunSeconds(3f);
        Assert.Equal(loads + 1, w.host.Scenes.loadCount);
        // Five stored keys, less three chests, plus three granted, less one chest, leaves four.
        // They are read from the record after the scene change.
        Assert.Equal(4, DataManager.ins.gameSave.keyCollected);
        // The new scene makes a fresh box with closed chests.
        Assert.Null(SceneController.ins.current_popupLuckyBox);
    }

    [Fact]
    public void TheBackKeyDoesNotCloseTheBox()
    {
        using var w = World();
        var p = Open(w);
        // The press and the release each get their own frame, so the game sees a full key stroke.
        w.world.input.KeyDown(Key.Escape);
        w.host.Tick();
        w.world.input.KeyUp(Key.Escape);
        w.host.Tick();
        Assert.True(p.isShowing);
    }
}
