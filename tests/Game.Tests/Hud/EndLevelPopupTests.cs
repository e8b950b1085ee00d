/*
 * Tests the popup that ends a level: the multiplier under its sliding marker, the reward of a win
 * or a defeat, the change to the saved record, and the way on through coins, adverts, the lucky
 * box and the next level. Two theories call the static rules Zone and DamageShare directly; the
 * rest build a HudWorld and open the popup in it. The record and the arena's health must be set
 * before that, because opening already works out the reward and moves the record. Pressing a
 * button then pays, and running the host shows what follows.
 */
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Flow;
using Game.Platform;

namespace Game.Tests.Hud;

public class EndLevelPopupTests
{
    private const float A = 160f; // a fifth of an 800-wide bar

    /// <summary>
    /// Positions are measured from the middle of the bar, so on 800 units the inner edges lie at
    /// -240, -80, 80 and 240. Lights are numbered from the right: 0 is the rightmost, 4 the
    /// leftmost. At -80 the answer is 5 with light 2, at -80.01 it is 3 with light 3. Off the bar
    /// the answer is 2 with light 0 on both sides, although the leftmost zone has light 4.
    /// </summary>
    [Theory]
    [InlineData(-2.5f * A, 2f, 4)]
    [InlineData(-1.5f * A - 0.01f, 2f, 4)]
    // Each boundary belongs to the zone on its right.
    [InlineData(-1.5f * A, 3f, 3)]
    [InlineData(-0.5f * A - 0.01f, 3f, 3)]
    [InlineData(-0.5f * A, 5f, 2)]
    [InlineData(0f, 5f, 2)]
    [InlineData(0.5f * A, 3f, 1)]
    [InlineData(1.5f * A - 0.01f, 3f, 1)]
    [InlineData(1.5f * A, 2f, 0)]
    [InlineData(2.5f * A, 2f, 0)]
    // Off the bar on either side.
    [InlineData(-2.5f * A - 1f, 2f, 0)]
    [InlineData(3f * A, 2f, 0)]
    public void TheMarkersZoneGivesTheMultiplierAndTheLight(float x, float bonus, int light) =>
        Assert.Equal((bonus, light), PopupEndLevel.Zone(x, 5 * A));

    /// <summary>
    /// The share is lost health over total health: (1000 - 700) / 1000 = 0.3. With a total of 0
    /// that division has no usable result, so the rule has to answer 0 itself.
    /// </summary>
    [Theory]
    [InlineData(1000, 700, 0.3f)]
    [InlineData(1800, 1200, 1f / 3f)]
    [InlineData(500, 0, 1f)]
    // Enemies without health to lose (a level without enemies) pay nothing instead of a broken share.
    [InlineData(0, 0, 0f)]
    public void ADefeatsShareIsTheEnemyHealthDestroyed(int total, int left, float share) =>
        Assert.Equal(share, PopupEndLevel.DamageShare(total, left), 4);

    /// <summary>
    /// Checks isShowing without a tick in between, so callers can read the reward and the moved
    /// record straight after this returns.
    /// </summary>
    private static PopupEndLevel Open(HudWorld w, bool victory)
    {
        w.sc.ShowPopupEndLevel(victory);
        var p = w.sc.current_popupEndLevel!;
        Assert.True(p.isShowing);
        return p;
    }

    /// <summary>Lets the marker slide until it is over the zone around <paramref name="x"/>.</summary>
    private static void MarkerAt(HudWorld w, PopupEndLevel p, float x)
    {
        // The marker keeps moving during the two ticks below, so the wait ends well inside the
        // zone: 0.3 * 160 = 48 units from its centre, where the edge is 80 away. One tick of 1/60
        // s is shorter than the reading interval; two make about 0.033 s and cover it.
        Assert.True(w.host.RunUntil(() => MathF.Abs(p.indicatorTransform!.localPosition.X - x) < 0.3f * A, 5f));
        // The zone is read every 0.02 s.
        w.host.Tick();
        w.host.Tick();
    }

    [Fact]
    public void WinningTheFirstLevelPays200AndMovesTheRecordOnWithoutAnInterstitial()
    {
        using var w = new HudWorld(HudWorld.Record(allLevelWin: 1));
        var p = Open(w, true);
        Assert.Equal(200, p.goldEarned);
        Assert.Equal("200", p.goldEarnedTMP!.text);
        Assert.True(p.victoryTitleObj!.activeSelf);
        Assert.False(p.loseTitleObj!.activeSelf);
        Assert.True(p.earnGoldBG!.enabled);
        // At the centre the multiplier is 5, so the claim button has to offer 200 * 5 = 1000 and
        // the middle light, index 2, is the one lit.
        MarkerAt(w, p, 0f);
        Assert.Equal(5f, p.currentBonus);
        Assert.Equal("1000", p.goldInClaimButton!.text);
        Assert.Equal(new[] { false, false, true, false, false }, p.obj_Light.Select(l => l!.activeSelf));
        // The record moved on and was written as the popup opened.
        Assert.Equal((2, 2, 0, 0), (w.save.level, w.save.allLevelWin, w.save.TrackRetryCurrentLevel, w.save.amountLoseCurrentLevel));
        // Reads the record back from the preferences, since the values in memory would look right
        // even if nothing had been saved.
        var stored = JsonFields.FromJson<GameSave>(w.host.Prefs.GetString("GameSave"));
        Assert.Equal((2, 2), (stored.level, stored.allLevelWin));
        Assert.DoesNotContain(w.fx.log.Messages(LogLevel.Warning), m => m.StartsWith("Interstitial Displayed"));
        // This 200 is the gold the record started with, not the reward: opening the popup works
        // the reward out but credits nothing until a button is pressed.
        Assert.Equal(200, w.save.gold);
    }

    [Fact]
    public void TheMarkerSlidesAcrossTheWholeBarAndBack()
    {
        using var w = new HudWorld();
        var p = Open(w, true);
        float half = p.bonusBarRectTransform!.rect.width / 2f;
        var xs = new List<float>();
        // 240 ticks are about four seconds, long enough to see both ends. A frame can step past
        // the turning point, so the extremes may fall up to 20 units short of the bar's end but
        // hardly go beyond it.
        for (int i = 0; i < 240; i++) { w.host.Tick(); xs.Add(p.indicatorTransform!.localPosition.X); }
        Assert.InRange(xs.Min(), -half - 0.5f, -half + 20f);
        Assert.InRange(xs.Max(), half - 20f, half + 0.5f);
        // Every zone lit in turn as it passed.
        Assert.Contains(xs, x => PopupEndLevel.Zone(x, 2 * half).light == 4);
        Assert.Contains(xs, x => PopupEndLevel.Zone(x, 2 * half).light == 0);
    }

    /// <summary>
    /// The reward belongs to the level just won, not to the one the record moves on to: with
    /// allLevelWin at 2 it is 500, while the record already reads 3.
    /// </summary>
    [Fact]
    public void TheSecondWinPays500AndAsksForTheInterstitial()
    {
        using var w = new HudWorld(HudWorld.Record(allLevelWin: 2));
        w.host.RunSeconds(2f);
        var p = Open(w, true);
        Assert.Equal(500, p.goldEarned);
        Assert.Equal(3, w.save.allLevelWin);
        // Input is blocked as soon as the popup is open, before the advert is on the screen, so no
        // button can be pressed in the gap.
        Assert.True(w.sc.obj_BlockInput!.activeSelf);
        Assert.True(w.host.RunUntil(() => w.host.FindObjectOfType<LocalAdClient>()!.isShowingFullscreen, 2f), "no interstitial");
    }

    /// <summary>
    /// The full reward at allLevelWin 4 is 1100, in step with the 200 and 500 of the first two
    /// wins. A share of 0.3 pays 330, and a third gives 366.67, which is cut down to 366 and not
    /// rounded. With no health destroyed the defeat pays 0.
    /// </summary>
    [Theory]
    [InlineData(4, 1000, 700, 330)]
    [InlineData(4, 1800, 1200, 366)]
    [InlineData(1, 600, 600, 0)]
    public void ADefeatPaysTheShareOfTheRewardItsSoldiersDestroyed(int allLevelWin, int total, int left, int reward)
    {
        using var w = new HudWorld(HudWorld.Record(allLevelWin: allLevelWin), realSound: true);
        w.ArriveAtArena();
        var arena = w.arena;
        arena.totalEnemyHPBase = total;
        // Spread what is left over the enemies; the rest are dead.
        var enemies = arena.enemyInArena;
        // The first enemy carries the whole remainder, so the health left in the arena adds up to
        // exactly the row's number, however many enemies the level has.
        for (int i = 0; i < enemies.Count; i++) enemies[i].health = i == 0 ? left : 0;
        int loses = w.save.amountLoseCurrentLevel;
        var p = Open(w, false);
        Assert.Equal(reward, p.goldEarned);
        Assert.Equal(reward.ToString(), p.goldEarnedTMP!.text);
        Assert.True(p.loseTitleObj!.activeSelf);
        Assert.False(p.victoryTitleObj!.activeSelf);
        Assert.False(p.earnGoldBG!.enabled);
        // A defeat leaves both level numbers where they were and raises the lose counter by one,
        // whereas a win moves the levels on and leaves that counter at 0.
        Assert.Equal((allLevelWin, allLevelWin, loses + 1), (w.save.level, w.save.allLevelWin, w.save.amountLoseCurrentLevel));
        Assert.Equal(1, w.audio.PlayCountOf(Game.Content.Sounds.GameSoundBank.effects[(int)SoundEffect.Lose]));
        // The menu tune is expected once the defeat sound has run its length, with a tenth of a
        // second to spare.
        w.host.RunSeconds(FormMain.EffectLength(SoundEffect.Lose) + 0.1f);
        Assert.True(w.audio.IsPlaying(HudWorld.Music(BGMusic.Menu)));
    }

    [Fact]
    public void NoThanksAppearsAfterThreeSecondsPaysThePlainRewardAndTheCoinsLeadToTheNextLevel()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 40, allLevelWin: 1));
        var p = Open(w, true);
        // 2.9 s and then 0.2 s more put the two checks on either side of the three-second mark.
        w.host.RunSeconds(2.9f);
        Assert.False(p.noThanksButtonObj!.activeSelf);
        w.host.RunSeconds(0.2f);
        Assert.True(p.noThanksButtonObj.activeSelf);
        int loads = w.host.Scenes.loadCount;
        w.Press(p.noThanksButtonObj);
        // The credit is made at the press, 40 + 200 = 240, before any coin has landed; the counter
        // on the screen catches up later.
        Assert.Equal(240, w.save.gold);
        Assert.True(w.sc.isBlockInput);
        Assert.Contains("Claim: 200", w.fx.log.Messages(LogLevel.Info));
        // The counter counts up while the coins land, then the next level loads.
        Assert.True(w.host.RunUntil(() => w.sc.gold!.goldAmountTMP!.text == "240", 3f));
        Assert.True(w.host.RunUntil(() => w.host.Scenes.loadCount > loads, 3f));
        Assert.Equal(2, LevelManager.ins.currentLevel!.level);
    }

    [Theory]
    [InlineData("end popup")]
    [InlineData("extra coin")]
    public void APayoutsCountUpStartsAsItsFirstCoinLandsAndEndsOnTheCredit(string payer)
    {
        // With isRemoveRewardAds set the extra coin pays without an advert, which would otherwise
        // upset the timing. Gold 50 at level 3 is a state in which the extra coin is on offer.
        using var w = new HudWorld(HudWorld.Record(gold: 50, allLevelWin: 3), setUp: gm => gm.isRemoveRewardAds = true);
        FlyRewardSpawner spawner;
        Action pay;
        if (payer == "end popup")
        {
            var p = Open(w, true);
            spawner = p.rewardSpawner!;
            // Calls the handler directly, because the button itself stays hidden for the first
            // three seconds.
            pay = p.NoThanksButton;
        }
        else
        {
            spawner = w.sc.rewardSpawner!;
            pay = w.form.Btn_ExtraCoin;
        }
        var label = w.sc.gold!.goldAmountTMP!;
        Assert.Equal("50", label.text);
        double start = w.host.Time.timeAsDouble;
        pay();
        int credited = w.save.gold;
        Assert.True(credited > 50);
        Assert.True(w.host.RunUntil(() => label.text != "50", 5f), "the counter never moved");
        double moved = w.host.Time.timeAsDouble - start;
        // 8 coins appear spawnTime apart, then the first flies for flyTime: the count waits for it.
        double firstLanding = 8 * spawner.spawnTime + spawner.flyTime;
        // The lower bound leaves room for rounding; the upper one allows three ticks of 1/60 s for
        // the counter to show its first change.
        Assert.InRange(moved, firstLanding - 0.001, firstLanding + 0.05);
        // It runs while the other coins come in, not after the last of them.
        Assert.True(spawner.listFRSpawned[^1].gameObject.activeSelf);
        Assert.True(w.host.RunUntil(() => label.text == credited.ToString(), 3f));
        Assert.Equal(credited, w.save.gold);
    }

    /// <summary>
    /// Around -2 * 160 = -320 the marker is in the leftmost zone, so the claim pays 200 * 2 = 400.
    /// The gold is checked at the press and again after the next level has loaded, so a second
    /// credit on landing would show.
    /// </summary>
    [Fact]
    public void APaidClaimCreditsTheMultipliedRewardOnce()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 0, allLevelWin: 1), setUp: gm => gm.isRemoveRewardAds = true);
        var p = Open(w, true);
        MarkerAt(w, p, -2f * A);
        int loads = w.host.Scenes.loadCount;
        w.Press(p.transform, "Btn_Claim");
        Assert.Equal(400, w.save.gold);
        Assert.True(w.host.RunUntil(() => w.host.Scenes.loadCount > loads, 5f));
        Assert.Equal(400, w.save.gold);
    }

    [Fact]
    public void AfterAVictoryTheInterstitialWaitsUntilTheFireworksHavePlayedAndHoldsTheInputMeanwhile()
    {
        using var w = new HudWorld(HudWorld.Record(allLevelWin: 2));
        var ads = w.host.FindObjectOfType<LocalAdClient>()!;
        w.host.RunSeconds(2f);
        double start = w.host.Time.timeAsDouble;
        w.form.Win();
        // The popup field is null until the first opening, hence the comparison with true instead
        // of a plain read.
        Assert.True(w.host.RunUntil(() => w.sc.current_popupEndLevel?.isShowing == true, 5f), "no end popup");
        double opened = w.host.Time.timeAsDouble;
        Assert.False(ads.isShowingFullscreen);
        Assert.True(w.host.RunUntil(() => ads.isShowingFullscreen, 5f), "no interstitial");
        double shown = w.host.Time.timeAsDouble;
        // The advert's moment is counted from the first firework, which follows Win() by
        // time_1stFW, and not from the opening of the popup.
        double litAt = start + w.form.time_1stFW;
        Assert.InRange(shown, litAt + w.form.time_FireworksShow - 0.001, litAt + w.form.time_FireworksShow + 0.1);
        Assert.True(shown > opened + 0.5);
        // Between the popup and the advert nothing could be pressed.
        Assert.True(w.sc.obj_BlockInput!.activeSelf);
    }

    [Fact]
    public void AClaimWhoseAdvertFailsKeepsItsGoldButNeverCreditsAgain()
    {
        using var w = new HudWorld(HudWorld.Record(gold: 0, allLevelWin: 1));
        var ads = w.host.FindObjectOfType<LocalAdClient>()!;
        w.host.RunSeconds(2f);
        var p = Open(w, true);
        MarkerAt(w, p, 0f);
        w.Press(p.transform, "Btn_Claim");
        // The claim credits 200 * 5 = 1000 at the press, before the advert appears, so closing the
        // advert early has nothing left to grant or take back.
        Assert.Equal(1000, w.save.gold);
        Assert.True(w.host.RunUntil(() => ads.isShowingFullscreen, 2f));
        ads.Close();
        w.host.RunSeconds(0.3f);
        // The credited gold is on the counter at once, not only after a later payout.
        Assert.Equal("1000", w.sc.gold!.goldAmountTMP!.text);
        // The marker slides again and the buttons work, but the gold came once.
        Assert.False(w.sc.isBlockInput);
        float x = p.indicatorTransform!.localPosition.X;
        w.host.RunSeconds(0.2f);
        Assert.NotEqual(x, p.indicatorTransform.localPosition.X);
        w.host.RunSeconds(1f);
        // A second claim shows an advert again, but the reward is already marked as paid, so the
        // gold has to stay at 1000.
        w.Press(p.transform, "Btn_Claim");
        Assert.True(w.host.RunUntil(() => ads.isShowingFullscreen, 3f));
        ads.Close();
        w.host.RunSeconds(0.3f);
        Assert.Equal(1000, w.save.gold);

        // No-thanks after a credited claim only takes the player on.
        w.host.RunSeconds(3f);
        int loads = w.host.Scenes.loadCount;
        w.Press(p.noThanksButtonObj!);
        Assert.Equal(1000, w.save.gold);
        Assert.True(w.host.RunUntil(() => w.host.Scenes.loadCount > loads, 5f));
        Assert.Equal(1000, w.save.gold);
    }

    /// <summary>
    /// A second opening that ran its course would move the record from 2 to 3 and pay again.
    /// Inactive children are counted too, so a hidden duplicate of the popup would be found.
    /// </summary>
    [Fact]
    public void OpeningThePopupAgainWhileItShowsChangesNothing()
    {
        using var w = new HudWorld(HudWorld.Record(allLevelWin: 1));
        Open(w, true);
        w.sc.ShowPopupEndLevel(true);
        Assert.Equal((2, 2), (w.save.level, w.save.allLevelWin));
        Assert.Single(w.sc.canvasPopup!.gameObject.GetComponentsInChildren<PopupEndLevel>(includeInactive: true));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ThreeKeysOpenTheLuckyBoxAfterThePayoutInsteadOfTheNextLevel(int keys, bool box)
    {
        var record = HudWorld.Record();
        record.keyCollected = keys;
        using var w = new HudWorld(record);
        var p = Open(w, true);
        // The no-thanks button appears after three seconds, so the press has to wait for it.
        w.host.RunSeconds(3.1f);
        int loads = w.host.Scenes.loadCount;
        w.Press(p.noThanksButtonObj!);
        w.host.RunSeconds(3f);
        // Without three keys the lucky box is never created in this test, so a null field counts
        // as not showing.
        Assert.Equal(box, w.sc.current_popupLuckyBox?.isShowing ?? false);
        Assert.Equal(box ? loads : loads + 1, w.host.Scenes.loadCount);
        if (!box) return;
        // The end popup has to be gone and the input free again, or the player could not use the
        // box.
        Assert.False(p.isShowing);
        Assert.False(w.sc.isBlockInput);
    }

    [Fact]
    public void TheEndPopupKeepsTheGoldCounterAboveItWhileTheOtherPopupsCoverIt()
    {
        using var w = new HudWorld();
        var counter = w.sc.canvasGold!;
        w.sc.ShowPopupSetting();
        Assert.True(counter.overrideSorting);
        w.sc.current_popupSetting!.Close();
        Open(w, true);
        // With overrideSorting off, a nested canvas takes its place from its parent canvas; with
        // it on, its own sorting order decides. That is why the parent's order is the one compared
        // below.
        Assert.False(counter.overrideSorting);
        // Drawn in its container's order, above the popups.
        Assert.True(counter.transform.parent!.gameObject.GetComponent<Engine.UI.Canvas>()!.sortingOrder > w.sc.canvasPopup!.sortingOrder);
    }
}
