/*
 * Checks the popup that offers extra coins: what it pays, that it pays once, and what it leaves
 * behind on the main screen. Open shows it and runs a second of game time, and time moves on only
 * when a test runs the host. Gold is credited and stored at the press, while the shown counter
 * catches up later, so the tests check the two apart.
 */
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Tests.Hud;

namespace Game.Tests.Meta;

public class ExtraCoinTests
{
    private static PopupExtraCoin Open(MetaWorld w)
    {
        w.sc.ShowPopupExtraCoin();
        w.host.RunSeconds(1f);
        return w.sc.current_popupExtraCoin!;
    }

    /// <summary>
    /// The offer is the sum of both next prices, which are 100, 405 and 710 after 0, 1 and 2 buys:
    /// 100 + 405 = 505 and 710 + 405 = 1115.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 200)]
    [InlineData(0, 1, 505)]
    [InlineData(2, 1, 1115)]
    public void TheOfferIsTheNextMeleeAndRangedPrice(int melee, int ranger, int offer)
    {
        using var w = new MetaWorld(record: s => { s.countBuyMeleeGold = melee; s.countBuyRangerGold = ranger; });
        var p = Open(w);
        Assert.Equal(offer, p.Reward);
        Assert.Equal(offer.ToString(), p.txt_Reward!.text);
    }

    [Fact]
    public void CollectPaysOnceAtOnceFliesItHomeThenHidesTheOfferAndCloses()
    {
        using var w = new MetaWorld();
        var p = Open(w);
        var offer = w.sc.formMain!.extraCoinTransform!.gameObject;
        // Switched on by hand, so that finding it off later proves the popup hid it.
        offer.SetActive(true);
        int gold = w.save.gold;

        // No frame runs between these presses. Only the first may pay, and the close press must
        // not cut the coin flight short.
        for (int i = 0; i < 4; i++) p.Btn_Collect();
        p.Btn_Close();

        Assert.Equal(gold + p.Reward, w.save.gold);
        // Read back from the stored record, to show that the gold was saved before the animation
        // ran.
        Assert.Equal(w.save.gold, JsonFields.FromJson<GameSave>(w.host.Prefs.GetString("GameSave")).gold);
        Assert.True(w.InputBlocked);
        Assert.True(p.isShowing);
        Assert.Equal(gold, w.sc.gold!.shownAmount);
        Assert.True(w.host.RunUntil(() => !p.isShowing, 5f), "the popup did not close after the count-up");
        Assert.Equal(gold + p.Reward, w.sc.gold.shownAmount);
        Assert.False(w.InputBlocked);
        Assert.False(offer.activeSelf);
        Assert.Contains(SoundEffect.CollectCoin, w.sounds);
        Assert.Contains(p.rewardSpawner!.listFRSpawned, c => c.transform.parent == p.rewardSpawner.transform);
    }

    [Fact]
    public void CloseHidesTheOfferAndPaysNothing()
    {
        using var w = new MetaWorld();
        var p = Open(w);
        var offer = w.sc.formMain!.extraCoinTransform!.gameObject;
        offer.SetActive(true);
        int gold = w.save.gold;

        p.Btn_Close();
        w.host.RunSeconds(1f);

        Assert.False(p.isShowing);
        Assert.False(offer.activeSelf);
        Assert.Equal(gold, w.save.gold);
        // The whole list is compared, so a coin sound here would fail the test.
        Assert.Equal(new[] { SoundEffect.ClickButton }, w.sounds);
    }

    [Fact]
    public void CollectedWhileTheArenaPanelIsUpTheBuyButtonsTurnFromAdvertToGold()
    {
        // 50 gold is below both prices of 100, so both buttons start as adverts. The popup adds
        // 200, and the resulting 250 covers either price.
        using var w = new HudWorld(HudWorld.Record(gold: 50));
        w.ArriveAtArena();
        Assert.Equal(("ads", "ads"), (w.MeleeLook, w.RangerLook));

        w.sc.ShowPopupExtraCoin();
        w.host.RunSeconds(1f);
        var p = w.sc.current_popupExtraCoin!;
        w.Press(p.transform, "Btn_Collect");
        Assert.True(w.host.RunUntil(() => !p.isShowing, 5f), "the popup did not close after the count-up");

        Assert.Equal(250, w.save.gold);
        Assert.Equal(("gold", "gold"), (w.MeleeLook, w.RangerLook));
        Assert.Equal(("100", "100"), (w.form.txt_goldMelee!.text, w.form.txt_GoldRanger!.text));
    }
}
