/*
 * Tests the main form from the start panel through the run and the arena to the end of the level,
 * along with its spin button, buy buttons, extra coin offer, keys, flying runners and level
 * badges. Apart from the cooldown texts, each test builds a HudWorld, often from a chosen record,
 * and presses real buttons or calls the form. Where the arena is needed, ArriveAtArena or a
 * completed run tween comes first, because the looks of the buy buttons change only there. Time
 * moves by running the host, so waits are chosen just before or after a delay to pin it down.
 */
using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Run;

namespace Game.Tests.Hud;

public class FormMainTests
{
    // ---- start panel and run ----

    [Fact]
    public void TheStartPanelShowsTheLevelAndItsButtonStartsTheRunWithTheRunBar()
    {
        using var w = new HudWorld(HudWorld.Record(allLevelWin: 1));
        var form = w.form;
        Assert.Equal("关卡 1", form.txt_Level!.text);
        Assert.True(form.obj_StartGame!.activeSelf);
        Assert.False(form.obj_Battle!.activeSelf);
        Assert.False(form.obj_RunBar!.activeSelf);
        // The hand slides back and forth between -100 and 150.
        var xs = new List<float>();
        // 90 ticks are one and a half seconds. The ranges allow the hand to turn between two
        // frames, up to 20 units short of either end.
        for (int i = 0; i < 90; i++) { w.host.Tick(); xs.Add(form.handTransform!.localPosition.X); }
        Assert.InRange(xs.Min(), -100.5f, -80f);
        Assert.InRange(xs.Max(), 130f, 150.5f);

        w.Press(form.obj_btnStart!);
        Assert.True(w.sc.isStartGame);
        Assert.NotNull(Player.ins.tweener);
        Assert.False(form.obj_StartGame.activeSelf);
        Assert.False(form.obj_btnStart!.activeSelf);
        Assert.True(form.obj_RunBar.activeSelf);
        w.host.RunSeconds(3f);
        // After three seconds the bar must have moved but not be near its end, which shows that it
        // follows the run and does not jump.
        Assert.InRange(form.sliderRun!.value, 0.01f, 0.9f);

        // Completing the tween puts the player at the end of the run at once, so the change from
        // run bar to battle panel can be checked without playing the whole way.
        Player.ins.tweener!.Complete();
        w.host.RunSeconds(0.5f);
        Assert.False(form.obj_RunBar.activeSelf);
        Assert.True(form.obj_Battle.activeSelf);
    }

    [Theory]
    [InlineData(1, BGMusic.Run2)]
    [InlineData(2, BGMusic.Run1)]
    [InlineData(3, BGMusic.Run2)]
    public void TheRunPlaysRun2OnOddLevelsAndRun1OnEvenOnes(int allLevelWin, BGMusic expected)
    {
        // The track depends on whether allLevelWin is odd or even. Real sound is switched on
        // because the test asks the audio itself what is playing.
        using var w = new HudWorld(HudWorld.Record(allLevelWin: allLevelWin), realSound: true);
        // The form starts the menu tune when nothing plays.
        Assert.True(w.audio.IsPlaying(HudWorld.Music(BGMusic.Menu)));
        w.Press(w.form.obj_btnStart!);
        w.host.Tick();
        Assert.True(w.audio.IsPlaying(HudWorld.Music(expected)));
        Assert.False(w.audio.IsPlaying(HudWorld.Music(BGMusic.Menu)));
    }

    [Fact]
    public void TheSideButtonsOpenTheirPopupsAndTheLevelLabelOnlyWithCheats()
    {
        using var w = new HudWorld();
        var panel = w.form.obj_StartGame!.transform;
        // Sounds made while the world was being built would hide the point: without cheats the
        // level label must not even click.
        w.sounds.Clear();
        w.Press(panel, "Level");
        Assert.Null(w.sc.current_popupCheat);
        Assert.Empty(w.sounds);
        w.Press(panel, "Btn_Settings");
        Assert.True(w.sc.current_popupSetting!.isShowing);
        w.sc.current_popupSetting.Close();
        w.host.RunSeconds(0.5f);
        w.Press(panel, "Btn_AllCharacter");
        Assert.True(w.sc.current_popupAllCharacter!.isShowing);
        w.sc.current_popupAllCharacter.Close();
        w.host.RunSeconds(0.5f);
        w.Press(panel, "Btn_LuckySpin");
        Assert.True(w.sc.current_popupLuckySpin!.isShowing);
        w.sc.current_popupLuckySpin.Close();
        w.host.RunSeconds(0.5f);
        // The flag is set long after the form was built, so it has to be read at the press and not
        // once at the start.
        GameManager.ins.isCheat = true;
        w.Press(panel, "Level");
        Assert.True(w.sc.current_popupCheat!.isShowing);
    }

    // ---- spin button ----

    [Theory]
    [InlineData(4, 5, "04:05")]
    [InlineData(9, 59, "09:59")]
    [InlineData(0, 7, "00:07")]
    public void TheCooldownReadsMinutesAndSeconds(int minutes, int seconds, string text) =>
        Assert.Equal(text, FormMain.CooldownText(new TimeSpan(0, minutes, seconds)));

    /// <summary>
    /// Below an hour the text stays at minutes and seconds: 3599 s is 59:59. From 3600 s the hours
    /// come in front without a leading zero, and from one day on the days are split off and the
    /// hours get two digits, so 30 days and 52 minutes read 30d 00:52:00. The last row needs the L
    /// suffix, because 86400 * 3000000 does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(2 * 3600 + 4 * 60 + 5, "2:04:05")]
    [InlineData(30L * 86400 + 52 * 60, "30d 00:52:00")]
    [InlineData(86400L * 3000000, "3000000d 00:00:00")]
    public void ALongCooldownReadsWithItsHoursAndDays(long seconds, string text) =>
        Assert.Equal(text, FormMain.CooldownText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void TheSpinButtonTurnsItsWheelAndShowsTheCooldownUntilTheSpinIsBack()
    {
        using var w = new HudWorld();
        var form = w.form;
        // The extra half second keeps the text steady: even when the quarter second below has
        // passed, 245.25 s are left, and the fraction is dropped to give 04:05.
        DataManager.ins.spinResetTimestamp = w.fx.wall.Now.AddSeconds(4 * 60 + 5.5);
        w.host.RunSeconds(0.25f);
        Assert.True(form.obj_Cooldown!.activeSelf);
        Assert.False(form.obj_Spinable!.activeSelf);
        Assert.Equal("04:05", form.txt_Time!.text);
        float z0 = form.spinImageTransform!.localEulerAngles.Z;
        w.host.RunSeconds(0.3f);
        Assert.NotEqual(z0, form.spinImageTransform.localEulerAngles.Z, 1);

        // The wall clock jumps beyond the reset time while the game runs on for just a quarter
        // second, so the button must compare with the wall clock and not count game time.
        w.fx.wall.Now = w.fx.wall.Now.AddMinutes(5);
        w.host.RunSeconds(0.25f);
        Assert.True(form.obj_Spinable.activeSelf);
        Assert.False(form.obj_Cooldown.activeSelf);
    }

    // ---- buy buttons ----

    [Theory]
    // A fresh record: both at 100 with the gold look.
    [InlineData(200, 0, 0, 0, 0, "gold", "100", "gold", "100")]
    // After one melee: 405 is more than the 100 left, so the melee button asks for an advert.
    [InlineData(100, 1, 0, 0, 0, "ads", null, "gold", "100")]
    // Exactly the price still pays with gold.
    [InlineData(405, 1, 0, 0, 0, "gold", "405", "gold", "100")]
    [InlineData(404, 1, 1, 0, 0, "ads", null, "ads", null)]
    // Free purchases show their count, whatever the gold.
    [InlineData(0, 3, 0, 2, 1, "free", "2", "free", "1")]
    public void TheBuyButtonsShowFreeGoldOrAdvertWithRisingPrices(int gold, int boughtMelee, int boughtRanger, int freeMelee, int freeRanger,
        string meleeLook, string? meleeText, string rangerLook, string? rangerText)
    {
        using var w = new HudWorld();
        w.ArriveAtArena();
        var s = w.save;
        (s.gold, s.countBuyMeleeGold, s.countBuyRangerGold, s.countFreeMelee, s.countFreeRanger) = (gold, boughtMelee, boughtRanger, freeMelee, freeRanger);
        w.form.UpdatePriceBuyArmyObject();
        // The price rises by 305 with each gold purchase of the same kind: none bought costs 100,
        // one 405, three 1015. The rows with 405 and 404 gold stand on either side of the second
        // price.
        Assert.Equal((100 + 305 * boughtMelee, 100 + 305 * boughtRanger), w.form.prices);
        Assert.Equal(meleeLook, w.MeleeLook);
        Assert.Equal(rangerLook, w.RangerLook);
        Check(meleeLook, meleeText, w.form.txt_goldMelee!.text, w.form.txt_countFreeMelee!.text);
        Check(rangerLook, rangerText, w.form.txt_GoldRanger!.text, w.form.txt_countFreeRanger!.text);

        static void Check(string look, string? text, string price, string free)
        {
            // An advert look shows neither a price nor a count, so for those rows the text is null
            // and nothing is compared.
            if (look == "gold") Assert.Equal(text, price);
            if (look == "free") Assert.Equal(text, free);
        }
    }

    /// <summary>
    /// The arena has not been reached here. Four free purchases and no gold would change the
    /// button's look there, but on the start panel the look must stay as it was while the count
    /// text already reads 4.
    /// </summary>
    [Fact]
    public void LooksChangeOnlyWithTheArenaPanelButTheFreeCountsAlways()
    {
        using var w = new HudWorld();
        var form = w.form;
        bool goldLook = form.obj_UseGoldMelee!.activeSelf;
        w.save.countFreeMelee = 4;
        w.save.gold = 0;
        form.UpdatePriceBuyArmyObject();
        Assert.Equal("4", form.txt_countFreeMelee!.text);
        Assert.Equal(goldLook, form.obj_UseGoldMelee.activeSelf);
        Assert.False(form.obj_FreeMelee!.activeSelf);
    }

    [Fact]
    public void BuyingWithGoldPaysTheShownPriceRaisesItAndShowsTheNewGoldAtOnce()
    {
        using var w = new HudWorld();
        w.ArriveAtArena();
        int before = w.arena.soldiersInArena.Count;
        w.BuyMelee();
        Assert.Equal(100, w.save.gold);
        Assert.Equal(1, w.save.countBuyMeleeGold);
        Assert.Equal(before + 1, w.arena.soldiersInArena.Count);
        // A purchase sets the counter at once, unlike a payout, whose count-up waits for the
        // coins.
        Assert.Equal("100", w.sc.gold!.goldAmountTMP!.text);
        // After the purchase 100 gold is left. The next melee costs 405, out of reach, while the
        // ranger keeps its own count of purchases and still costs 100, which is exactly
        // affordable.
        Assert.Equal("ads", w.MeleeLook);
        Assert.Equal("gold", w.RangerLook);
        Assert.Equal("100", w.form.txt_GoldRanger!.text);
        Assert.Contains(SoundEffect.ClickButton, w.sounds);

        // Gold now below the price just paid: the input rests 0.3 s.
        w.host.RunSeconds(0.6f);
        w.BuyRanger();
        Assert.Equal(0, w.save.gold);
        Assert.True(w.sc.obj_BlockInput!.activeSelf);
        Assert.Equal(before + 2, w.arena.soldiersInArena.Count);
        Assert.Equal(("ads", "ads"), (w.MeleeLook, w.RangerLook));
    }

    /// <summary>
    /// Two free melees go first and leave the 200 gold alone. The third purchase then costs 100 and
    /// not more, which shows that free purchases do not raise the gold price.
    /// </summary>
    [Fact]
    public void FreePurchasesAreSpentFirstAndThenTheButtonFallsBackToGold()
    {
        var record = HudWorld.Record();
        record.countFreeMelee = 2;
        using var w = new HudWorld(record);
        w.ArriveAtArena();
        int before = w.arena.soldiersInArena.Count;
        w.BuyMelee();
        Assert.Equal(("free", "1"), (w.MeleeLook, w.form.txt_countFreeMelee!.text));
        w.BuyMelee();
        Assert.Equal((0, 200), (w.save.countFreeMelee, w.save.gold));
        Assert.Equal("gold", w.MeleeLook);
        w.BuyMelee();
        Assert.Equal(100, w.save.gold);
        Assert.Equal(before + 3, w.arena.soldiersInArena.Count);
    }

    [Fact]
    public void WithTheGridFullTheBuyButtonsOnlyClick()
    {
        // All 15 cells are taken by the record. The 200 gold would pay for a ranger, so the
        // unchanged gold and purchase count at the end show that the full grid is what stops the
        // sale.
        using var w = new HudWorld(HudWorld.Record(200, 1, HudWorld.Filled(15)));
        w.ArriveAtArena();
        // The crowd found no cell: every runner became a free melee purchase.
        int free = w.save.countFreeMelee;
        Assert.True(free > 0);
        w.sounds.Clear();
        w.BuyMelee();
        w.BuyRanger();
        Assert.Equal((free, 200, 0), (w.save.countFreeMelee, w.save.gold, w.save.countBuyRangerGold));
        Assert.Equal(15, w.arena.soldiersInArena.Count);
        // The press itself is still heard, once per button, but no other sound follows.
        Assert.Equal(new[] { SoundEffect.ClickButton, SoundEffect.ClickButton }, w.sounds);
    }

    [Fact]
    public void AnAdvertPurchaseGrantsASoldierOnlyWhenTheAdvertPays()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 0));
        w.ArriveAtArena();
        var ads = w.host.FindObjectOfType<LocalAdClient>()!;
        w.host.RunSeconds(2f);
        int before = w.arena.soldiersInArena.Count;
        // Without gold or free purchases the button has the advert look, so pressing it leads to
        // an advert instead of a payment.
        Assert.Equal("ads", w.MeleeLook);

        // Closed before its count ends: nothing.
        w.BuyMelee();
        Assert.True(w.host.RunUntil(() => ads.isShowingFullscreen, 2f));
        ads.Close();
        w.host.RunSeconds(1f);
        Assert.Equal(before, w.arena.soldiersInArena.Count);

        // Watched to its reward: one soldier, nothing paid, no counter moved.
        w.host.RunSeconds(2f);
        w.BuyMelee();
        Assert.True(w.host.RunUntil(() => ads.isShowingFullscreen, 2f));
        // The same Close call ends both adverts; what differs is that here the rewarded time has
        // run out first, with 0.2 s to spare.
        w.host.RunSeconds(LocalAdClient.RewardedSeconds + 0.2f);
        ads.Close();
        w.host.RunSeconds(0.5f);
        Assert.Equal(before + 1, w.arena.soldiersInArena.Count);
        // The purchase counter stays at 0, so a soldier earned by an advert does not make the next
        // one dearer.
        Assert.Equal((0, 0), (w.save.gold, w.save.countBuyMeleeGold));
    }

    // ---- extra coin ----

    [Theory]
    [InlineData(50, 3, true)]
    [InlineData(50, 2, false)]
    [InlineData(100, 3, false)]
    public void TheExtraCoinOfferComesFromTheThirdLevelWhenNeitherSoldierIsAffordable(int gold, int allLevelWin, bool shown)
    {
        // Three conditions meet in the first row: level 3 and less gold than either price. With
        // 100 gold a soldier can still be bought, so there is no offer; with 50 gold at level 2
        // the offer comes too early.
        using var w = new HudWorld(HudWorld.Record(gold, allLevelWin));
        Assert.Equal(shown, w.form.extraCoinTransform!.gameObject.activeSelf);
        if (!shown) return;
        // The offer is worth the two current prices together, here 100 + 100.
        Assert.Equal(200, w.form.extraCoinReward);
        Assert.Equal("200", w.form.txt_extraGold!.text);
        // It pulses.
        float a = w.form.extraCoinTransform.localScale.X;
        w.host.RunSeconds(0.5f);
        Assert.NotEqual(a, w.form.extraCoinTransform.localScale.X, 2);
    }

    /// <summary>
    /// The first purchase leaves 150 - 100 = 50 gold with prices of 405 and 100, so the offer is
    /// 505. The second starts from 500 gold with the ranger at 405, leaves 95 and raises the ranger
    /// to 100 + 2 * 305 = 710, so the offer becomes 405 + 710 = 1115. The first offer appears at
    /// once, the next after two seconds.
    /// </summary>
    [Fact]
    public void AGoldPurchaseThatLeavesTooLittleBringsTheOfferBackTwoSecondsLaterWithTheNewAmount()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 150, allLevelWin: 3));
        var offer = w.form.extraCoinTransform!.gameObject;
        Assert.False(offer.activeSelf);
        w.ArriveAtArena();
        w.BuyMelee();
        // 50 left, prices 405 and 100: offered at once, the first time in this form.
        Assert.True(offer.activeSelf);
        Assert.Equal(505, w.form.extraCoinReward);
        // Hides the offer by hand, so that its return after the next purchase can be seen.
        offer.SetActive(false);
        w.save.countBuyRangerGold = 1;
        w.save.gold = 500;
        w.form.UpdatePriceBuyArmyObject();
        // The first purchase left 50 gold, less than the 100 just paid, so the input is resting
        // for 0.3 s. The wait outlasts that, or the next press might be lost.
        w.host.RunSeconds(0.5f);
        w.BuyRanger();
        Assert.Equal(95, w.save.gold);
        Assert.False(offer.activeSelf);
        w.host.RunSeconds(2.1f);
        Assert.True(offer.activeSelf);
        Assert.Equal(405 + 710, w.form.extraCoinReward);
    }

    [Fact]
    public void TakingTheExtraCoinsCreditsAtOnceThenFliesThemInAndFreesTheInput()
    {
        // With isRemoveRewardAds set the press pays straight away, without an advert to watch.
        using var w = new HudWorld(HudWorld.Record(gold: 50, allLevelWin: 3), setUp: gm => gm.isRemoveRewardAds = true);
        var form = w.form;
        w.Press(form.extraCoinTransform!.gameObject);
        // The record already holds 50 + 200 while the counter below still reads 50: gold is safe
        // in the record before the coins start to fly, and input stays blocked until they are
        // done.
        Assert.Equal(250, w.save.gold);
        Assert.True(w.sc.isBlockInput);
        Assert.Equal("50", w.sc.gold!.goldAmountTMP!.text);
        var spawner = w.sc.rewardSpawner!;
        Assert.True(w.host.RunUntil(() => !w.sc.isBlockInput, 5f));
        // The count-up ends about when the last coin lands.
        Assert.Equal("250", w.sc.gold.goldAmountTMP.text);
        Assert.False(form.extraCoinTransform.gameObject.activeSelf);
        Assert.False(w.sc.obj_BlockInput!.activeSelf);
        Assert.Equal(8, spawner.listFRSpawned.Count);
    }

    [Fact]
    public void AFailedExtraCoinAdvertKeepsTheGoldHidesTheOfferAndFreesTheInput()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 50, allLevelWin: 3));
        var ads = w.host.FindObjectOfType<LocalAdClient>()!;
        w.host.RunSeconds(2f);
        w.Press(w.form.extraCoinTransform!.gameObject);
        // The credit comes at the press, before the advert is shown. Closing the advert early
        // therefore leaves the gold in place, and the form must still bring the counter up to
        // date, hide the offer and free the input.
        Assert.Equal(250, w.save.gold);
        Assert.True(w.host.RunUntil(() => ads.isShowingFullscreen, 2f));
        ads.Close();
        w.host.RunSeconds(0.5f);
        Assert.False(w.sc.isBlockInput);
        Assert.False(w.sc.obj_BlockInput!.activeSelf);
        Assert.False(w.form.extraCoinTransform.gameObject.activeSelf);
        Assert.Equal(250, w.save.gold);
        Assert.Equal("250", w.sc.gold!.goldAmountTMP!.text);
    }

    [Fact]
    public void InTheArenaTheExtraCoinOfferLeavesTheGridUncovered()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 50, allLevelWin: 3));
        var offer = w.form.extraCoinTransform!.gameObject;
        w.ArriveAtArena();
        Assert.True(offer.activeSelf);
        // At its largest in the pulse, no cell of the grid may lie under it: a drop there would press it.
        var r = offer.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        // The screen rectangle already contains the momentary scale of the pulse, so it is divided
        // out before the largest scale, 1.2, is applied. At a scale of 1.05, for example, k is
        // about 1.14. The rectangle then grows around its centre, as the pulse does.
        float k = 1.2f / w.form.extraCoinTransform.localScale.X;
        var big = new Engine.UI.Rect(r.center.X - r.width * k / 2, r.center.Y - r.height * k / 2, r.width * k, r.height * k);
        var cam = w.host.MainCamera!;
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
            {
                // Cell positions are projected to screen pixels, the same space as the offer's
                // rectangle, so the two can be compared directly.
                var p = cam.WorldToScreenPoint(w.arena.matrixArena[x, y].transPos!.position);
                Assert.False(big.Contains(new Vector2(p.X, p.Y)), $"cell ({x}, {y}) at {p} lies under the offer {big}");
            }
        // Still on the screen, under the gold counter.
        Assert.True(big.x >= 0 && big.xMax <= w.host.Screen.width && big.y >= 0, $"{big}");
        Assert.False(big.Overlaps(w.sc.gold!.gameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect()));
        Assert.False(big.Overlaps(w.sc.goldTransform!.gameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect()));
    }

    // ---- keys ----

    [Fact]
    public void EachKeyFillsAnIconAndTheKeyBarSlidesInAndOut()
    {
        using var w = new HudWorld();
        var form = w.form;
        var bar = form.collectedKeysTransform!;
        // The resting place is read before any key is collected; the bar has to come back to it at
        // the end.
        float hidden = bar.localPosition.X;
        Assert.True(hidden < -300f);
        form.CollectKey();
        form.CollectKey();
        // The record and the icons change at the call, without waiting for the bar to slide in.
        Assert.Equal(2, w.save.keyCollected);
        Assert.Equal(new[] { true, true, false }, form.obj_Keys.Select(k => k!.activeSelf));
        Assert.Equal(new[] { false, false, true }, form.obj_EmptyKeys.Select(k => k!.activeSelf));
        // The bar has to be in place after 0.75 s and back outside after one second more.
        w.host.RunSeconds(0.75f);
        Assert.InRange(bar.localPosition.X, -5f, 5f);
        w.host.RunSeconds(1f);
        Assert.Equal(hidden, bar.localPosition.X, 1);
    }

    // ---- arena look ----

    [Fact]
    public void RunnersWithoutACellFlyToTheMeleeButtonWhoseFreeCountRisesAsTheyLand()
    {
        // With 13 of the 15 cells filled, two are left for a crowd of five runners, so three have
        // no cell and turn into free melees.
        using var w = new HudWorld(HudWorld.Record(200, 1, HudWorld.Filled(13)));
        w.Press(w.form.obj_btnStart!);
        Player.ins.tweener!.Complete();
        w.host.Tick();
        // The record holds all three at once, while the text on the button counts the ones that
        // have landed. The number in flight is the difference between them.
        Assert.Equal(3, w.save.countFreeMelee);
        Assert.Equal(3, w.form.freeMeleeInFlight);
        var counts = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            w.host.Tick();
            // Keeps a text when it differs from the last one kept, and only while the free look is
            // on, so the list shows the steps of the count and not every frame.
            if (w.form.obj_FreeMelee!.activeSelf && (counts.Count == 0 || counts[^1] != w.form.txt_countFreeMelee!.text))
                counts.Add(w.form.txt_countFreeMelee!.text);
        }
        Assert.Equal(new[] { "1", "2", "3" }, counts);
        Assert.Equal(0, w.form.freeMeleeInFlight);
    }

    // A big overflow is shared out among a few flyers: the count climbs in steps to the whole overflow,
    // never above what the record holds, and the flight is over in the same time as for ten runners.
    [Theory]
    [InlineData(5, 8)]
    [InlineData(40, 43)]
    [InlineData(400, 403)]
    public void ABigOverflowFliesAsAFewFlyersThatCarryItAll(int extraRunners, int overflow)
    {
        using var w = new HudWorld(HudWorld.Record(200, 1, HudWorld.Filled(13)));
        w.Press(w.form.obj_btnStart!);
        // Joins the five runners of the crowd, of whom two find a cell: 5 extra give 5 + 5 - 2 = 8
        // without one, 40 give 43 and 400 give 403.
        Player.ins.SpawnSoldier(extraRunners);
        Player.ins.tweener!.Complete();
        w.host.Tick();
        Assert.Equal(overflow, w.save.countFreeMelee);
        Assert.Equal(overflow, w.form.freeMeleeInFlight);
        var shown = new List<int>();
        int mostFlying = 0, frames = 0;
        // The limit of 600 frames, ten seconds, ends the loop if the flight never finishes; the
        // range check on the time below then fails instead of the test hanging.
        while (w.form.freeMeleeInFlight > 0 && frames < 600)
        {
            w.host.Tick();
            frames++;
            // Counts the flyers by their object name and keeps the highest number seen in any
            // frame.
            mostFlying = Math.Max(mostFlying, w.host.FindObjectsOfType<Engine.UI.Image>().Count(i => i.gameObject.name == "OverflowRunner"));
            if (w.form.obj_FreeMelee!.activeSelf && (shown.Count == 0 || shown[^1].ToString() != w.form.txt_countFreeMelee!.text))
                shown.Add(int.Parse(w.form.txt_countFreeMelee!.text));
        }
        Assert.InRange(frames / 60f, 0.8f, 1.6f);
        Assert.InRange(mostFlying, 1, FormMain.MaxOverflowFlyers);
        // Every flyer that lands makes one step in the text, so there are as many steps as flyers:
        // one per runner up to the limit, and the limit itself for larger overflows.
        Assert.Equal(Math.Min(overflow, FormMain.MaxOverflowFlyers), shown.Count);
        Assert.Equal(overflow, shown[^1]);
        // Adding the limit less one before the whole-number division rounds up, so this is the
        // largest load a flyer may carry. Loads may differ by one at most, so each step of the
        // text is this share or one less.
        int share = (overflow + FormMain.MaxOverflowFlyers - 1) / FormMain.MaxOverflowFlyers;
        for (int i = 0; i < shown.Count; i++)
            Assert.InRange(shown[i] - (i == 0 ? 0 : shown[i - 1]), share - 1, share);
        Assert.Equal(overflow, w.save.countFreeMelee);
    }

    [Fact]
    public void EachSoldierOfThePlayerWearsItsLevelBadgeUntilTheFight()
    {
        // The record puts one level 3 ranged soldier into the grid and the run brings five melees
        // of level 1, which gives the six badges expected below. The texts are sorted, so the
        // order of the badges does not matter.
        using var w = new HudWorld(HudWorld.Record(200, 1, new SoldiersaveMatrix { x = 4, y = 0, type = SoldierType.Range, level = 3 }));
        w.ArriveAtArena();
        var badges = w.host.FindObjectOfType<ArenaBadges>()!;
        // The list can also hold badges that are switched off, so those are left out before
        // counting.
        var shown = badges.badges.Where(b => b.gameObject.activeSelf).ToList();
        Assert.Equal(w.arena.soldiersInArena.Count, shown.Count);
        var levels = shown.Select(b => b.transform.Find("Level")!.gameObject.GetComponent<Engine.UI.Text>()!.text).OrderBy(t => t).ToList();
        Assert.Equal(new[] { "1", "1", "1", "1", "1", "3" }, levels);

        // A badge rides above its soldier's head on the screen.
        var ranged = w.arena.ReturnSoldierByCoordinate(4, 0)!;
        var head = w.host.MainCamera!.WorldToScreenPoint(ranged.canvasHealth!.transform.position);
        // Compares in screen pixels with the spot of the soldier's health canvas, allowing two
        // pixels for rounding.
        Assert.Contains(shown, b => Vector2.Distance(b.screenPosition, new Vector2(head.X, head.Y)) < 2f);

        w.Press(w.form.obj_Battle!.transform, "Btn_Fight");
        w.host.Tick();
        Assert.All(badges.badges, b => Assert.False(b.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(900, 1200)] // a squarer window pulls the rows closer on the screen
    public void InAFullGridNoLevelBadgeCoversAnother(int width, int height)
    {
        using var w = new HudWorld(HudWorld.Record(200, 1, HudWorld.Filled(15)));
        // The window size has to be set before the arena is reached, so that the camera and the
        // badges are laid out for it.
        w.host.Screen.width = width;
        w.host.Screen.height = height;
        w.ArriveAtArena();
        w.host.RunSeconds(0.3f);
        var shown = w.host.FindObjectOfType<ArenaBadges>()!.badges.Where(b => b.gameObject.activeSelf).ToList();
        Assert.Equal(15, shown.Count);
        var rects = shown.Select(b => b.GetScreenRect()).ToList();
        // The inner loop stops before i, so each pair is measured once: 15 badges make 105 pairs.
        for (int i = 0; i < rects.Count; i++)
            for (int j = 0; j < i; j++)
            {
                // Round badges: apart when their centres are at least one diameter apart.
                float d = Vector2.Distance(rects[i].center, rects[j].center);
                // One percent of the width is allowed for rounding, so badges that just touch
                // still pass.
                Assert.True(d >= rects[i].width * 0.99f, $"two badges {d:0.0} px apart, {rects[i].width:0.0} px wide");
            }
        // They still read: no smaller than half their size.
        Assert.All(rects, r => Assert.True(r.width >= 0.45f * rects.Max(q => q.width)));
    }

    [Fact]
    public void TheFightButtonStartsTheBattleWithItsMusicAndSoundAndGoesAway()
    {
        using var w = new HudWorld(realSound: true);
        var recorded = new List<SoundEffect>();
        w.ArriveAtArena();
        // Recording starts after the arena is reached, so the list holds what the fight button
        // causes and nothing from the run. The order counts: first the click, then the fight
        // sound.
        w.fx.RecordSounds(recorded.Add);
        w.Press(w.form.obj_Battle!.transform, "Btn_Fight");
        Assert.True(Controller.ins.isFightMode);
        Assert.False(w.form.obj_Battle.activeSelf);
        Assert.Equal(new[] { SoundEffect.ClickButton, SoundEffect.Fight }, recorded);
        // The battle music is looked for after one tick, not at the press itself.
        w.host.Tick();
        Assert.True(w.audio.IsPlaying(HudWorld.Music(BGMusic.Battle)));
    }

    // ---- the level's end ----

    [Fact]
    public void AWonBattlePlaysTheVictoryWithFireworksAndThenOpensTheEndPopupAsAVictory()
    {
        using var w = new HudWorld();
        w.ArriveAtArena();
        var form = w.form;
        Assert.All(form.fireworks, f => Assert.False(f.gameObject.activeSelf));
        // Ends the battle through the level manager, the way from the arena to the form, and the
        // victory sound is already heard before any time passes.
        LevelManager.ins.WIN();
        Assert.Contains(SoundEffect.Victory, w.sounds);
        // Just after time_1stFW both fireworks must be switched on with at least one of their
        // effects playing, while the popup does not exist yet.
        w.host.RunSeconds(form.time_1stFW + 0.05f);
        Assert.Equal(2, form.fireworks.Length);
        Assert.All(form.fireworks, f => Assert.True(f.gameObject.activeSelf && f.fxs.Any(p => p.isPlaying)));
        Assert.Null(w.sc.current_popupEndLevel);
        // Adds time_Popup to the time already run, by which point the popup must be open and know
        // that the level was won.
        w.host.RunSeconds(form.time_Popup);
        var popup = w.sc.current_popupEndLevel!;
        Assert.True(popup.isShowing);
        Assert.True(popup.isVictory);
    }

    [Fact]
    public void ALostBattleOpensTheEndPopupAsADefeatTwoSecondsLater()
    {
        using var w = new HudWorld();
        w.ArriveAtArena();
        LevelManager.ins.LOSE();
        // 1.9 s and then 0.2 s more frame the two-second delay. The null check means that no end
        // popup has been created yet, not merely that it is hidden.
        w.host.RunSeconds(1.9f);
        Assert.Null(w.sc.current_popupEndLevel);
        w.host.RunSeconds(0.2f);
        Assert.True(w.sc.current_popupEndLevel!.isShowing);
        Assert.False(w.sc.current_popupEndLevel.isVictory);
    }
}
