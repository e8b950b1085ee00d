/*
 * Exercises the rewarded, interstitial and banner ad flow from the manager down to the simulated
 * local client, inside a headless Home scene. Each test builds its own world, usually waits until
 * ads are loaded, makes a request, then moves time on by hand and checks the caller's callbacks,
 * the input block, the log and the reported analytics events. Nothing moves between frames, so a
 * test that shows or closes a card has to tick before it looks at the outcome. The manager, scene
 * controller and save data are reached through static instances, which is why each world is
 * disposed at the end of its test.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Services;

namespace Game.Tests.Services;

public class AdTests
{
    /// <summary>
    /// Builds the scene with a load latency of half a second, a figure the retry test subtracts
    /// again. The caller's tuning runs last, so it can override the latency as well as set failure
    /// rates or the network mode. The client is not yet initialised when this returns; a test has
    /// to run frames first.
    /// </summary>
    private static ServiceWorld Home(Action<GameSettings>? tune = null) => new("Home", s =>
    {
        s.adSimulator.loadLatency = 0.5;
        tune?.Invoke(s);
    });

    /// <summary>
    /// Looked up on each access rather than stored, so after a second world is built in the same
    /// test these two refer to the newer one. The cast below throws if the manager holds some other
    /// kind of client.
    /// </summary>
    private static MaxManager Max => MaxManager.ins;
    private static LocalAdClient Client => (LocalAdClient)MaxManager.ins.adClient!;

    /// <summary>
    /// Walks up the parents from the given transform. The root counts as being under itself, and a
    /// null start gives false.
    /// </summary>
    private static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    /// <summary>
    /// Waits up to five seconds of game time for both full-screen formats, not just the one a test
    /// needs. It fails the test on timeout, so worlds tuned for no fill, failed loads or no network
    /// must run their frames some other way.
    /// </summary>
    private static void UntilReady(ServiceWorld w)
    {
        Assert.True(w.host.RunUntil(() => Max.isRewardedVideoAvailable() && Max.IsLoadInterstitial(), 5f), "no ads were loaded");
    }

    /// <summary>
    /// The full success path: the reward is earned when the video ends, but the caller is paid only
    /// once the card is closed.
    /// </summary>
    [Fact]
    public void ARewardedAdWatchedToTheEndPaysWhenClosedAndReportsEveryStep()
    {
        using var w = Home();
        UntilReady(w);
        int finished = 0, failed = 0;
        int watched = DataManager.ins.gameSave.amountRewardWatched;
        Assert.True(Max.ShowRewardedAd("PopupEndLevel", "MultiGold", () => finished++, () => failed++));
        w.host.Tick();
        Assert.True(Client.isShowingFullscreen);
        Assert.Equal(AdKind.Rewarded, Client.showingKind);
        Assert.True(SceneController.ins.isBlockControl);
        // Runs just past the end of the video. The reward flag is set by now while the finish
        // callback has still not run; that gap is what the next lines pin down.
        w.host.RunSeconds(LocalAdClient.RewardedSeconds + 0.2f);
        Assert.Equal(0, finished);
        Assert.True(Max.recieveReward);
        Assert.Contains("Reward granted", Client.txt_RewardStatus!.text);
        Client.Close();
        w.host.Tick();
        Assert.False(Client.isShowingFullscreen);
        Assert.False(Client.obj_Fullscreen!.activeSelf);
        Assert.False(SceneController.ins.isBlockControl);
        Assert.Equal((1, 0), (finished, failed));
        Assert.Equal(watched + 1, DataManager.ins.gameSave.amountRewardWatched);
        // The stored callback has to be gone after paying, or a later ad could pay this caller a
        // second time.
        Assert.Null(Max.OnRewardAds_Finish);
        Assert.True(w.host.RunUntil(() => Max.isRewardedVideoAvailable(), 3f), "the next rewarded ad was not loaded");

        // The comparison starts at the click and leaves out interstitial loads and api_called
        // events, which are not steps of this ad. What remains must match in order for the first
        // eight names.
        var names = w.Names();
        Assert.Equal(new[] { "ads_reward_click", "af:af_rewarded_ad_eligible", "ads_reward_show", "ads_reward_complete", "af:af_rewarded_displayed", "ad_impression", "ad_impression_oxa", "af:af_rewarded_ad_completed" },
            names.SkipWhile(n => n != "ads_reward_click").Where(n => !n.Contains("api_called") && n != "ads_inter_load").Take(8));
        foreach (var e in new[] { "ads_reward_click", "ads_reward_show", "ads_reward_complete" })
            Assert.Equal(new[] { "scene:text:PopupEndLevel", "button_name:text:MultiGold" }, Assert.Single(w.Params(e)));
        // Both impression events carry identical parameters, and each is sent once. The order of
        // the parameters matters too, because the revenue is read by position below.
        var impression = Assert.Single(w.Params("ad_impression"));
        Assert.Equal(impression, Assert.Single(w.Params("ad_impression_oxa")));
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "currency", "value", "placement", "country_code", "ad_format" }, impression.Select(p => p.Split(':')[0]));
        Assert.Contains("ad_unit_name:text:" + w.settings.RewardedAdUnitId, impression);
        Assert.Contains("currency:text:USD", impression);
        Assert.Contains("country_code:text:US", impression);
        Assert.Contains("ad_format:text:video_reward", impression);
        // Each parameter is written as name:type:value, so index 4 is the value entry and its
        // third piece is the number. It is parsed with the invariant culture so that a decimal
        // comma on the machine cannot change the result.
        double revenue = double.Parse(impression[4].Split(':')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(revenue, 0.001, 0.1);
        Assert.StartsWith("value:float:", impression[4]);
        Assert.Contains("Rewarded ad dismissed", w.log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ARewardedAdClosedEarlyPaysNothing()
    {
        using var w = Home();
        UntilReady(w);
        int finished = 0, failed = 0;
        Max.ShowRewardedAd("Btn_BuyMelee", "BuyMelee", () => finished++, () => failed++);
        // Two seconds is long enough for the close button to be allowed but too short to earn the
        // reward, so closing here must take the fail path.
        w.host.RunSeconds(2f);
        Assert.True(Client.canClose);
        Client.Close();
        w.host.Tick();
        Assert.Equal((0, 1), (finished, failed));
        Assert.Equal(0, DataManager.ins.gameSave.amountRewardWatched);
        Assert.DoesNotContain("af:af_rewarded_ad_completed", w.Names());
        // This event marks the end of the showing, not the payment: it is reported for an ad
        // closed early too. Only the attribution event checked above tells a paid ad from an
        // abandoned one.
        Assert.Contains("ads_reward_complete", w.Names());
    }

    /// <summary>
    /// With a fill rate of zero each load is answered with no ad. The request then returns false
    /// and runs the fail callback before it returns, with no frame in between.
    /// </summary>
    [Fact]
    public void NoReadyRewardedAdFailsAtOnceShowsTheNoticeAndAsksForALoad()
    {
        using var w = Home(s => s.adSimulator.fillRate = 0);
        w.host.RunSeconds(2f);
        Assert.False(Max.isRewardedVideoAvailable());
        int loads = Client.loadsStarted;
        int finished = 0, failed = 0;
        Assert.False(Max.ShowRewardedAd("Btn_ExtraCoin", "ExtraCoin", () => finished++, () => failed++));
        Assert.Equal((0, 1), (finished, failed));
        Assert.Contains("Lỗi chưa load đc Video Ads", w.log.Messages(LogLevel.Error));
        Assert.True(SceneController.ins.obj_RewardAdsNotAvailable!.activeSelf);
        Assert.True(Client.loadsStarted > loads || w.log.Messages(LogLevel.Warning).Any(m => m.StartsWith("Rewarded ad failed to load with error code: 204")));
        Assert.Equal(new[] { "scene:text:Btn_ExtraCoin", "button_name:text:ExtraCoin" }, Assert.Single(w.Params("ads_reward_click")));
        Assert.Empty(w.Params("ads_reward_show"));
        // The notice takes itself down: no call hides it, only the passing of two and a half
        // seconds.
        w.host.RunSeconds(2.5f);
        Assert.False(SceneController.ins.obj_RewardAdsNotAvailable.activeSelf);
        Assert.False(Client.isShowingFullscreen);
    }

    /// <summary>
    /// Loading still works here and only the display fails, so the wait for ready ads succeeds.
    /// Both requests return true because they were accepted; the failure arrives in the frames that
    /// follow.
    /// </summary>
    [Fact]
    public void ADisplayFailureRunsOnFailReportsItAndNeverBlocksInput()
    {
        using var w = Home(s => s.adSimulator.displayFailureRate = 1);
        UntilReady(w);
        int finished = 0, failed = 0, interDone = 0;
        Assert.True(Max.ShowRewardedAd("PopupLuckySpin", "SpinAds", () => finished++, () => failed++));
        Assert.True(Max.ShowInterstitial("Revive", () => interDone++, false));
        w.host.RunFrames(3);
        // An interstitial has a single callback and no fail variant, so it runs on a display
        // failure as well. Without that, a caller waiting on the ad to carry on would be stuck.
        Assert.Equal((0, 1, 1), (finished, failed, interDone));
        Assert.False(Client.isShowingFullscreen);
        Assert.False(SceneController.ins.isBlockControl);
        Assert.False(SceneController.ins.obj_BlockInput!.activeSelf);
        Assert.Equal(new[] { "scene:text:PopupLuckySpin", "button_name:text:SpinAds", "error:text:Display Fail: -4205 The ad could not be displayed" }, Assert.Single(w.Params("ads_reward_fail")));
        Assert.Equal(new[] { "errormsg:text:Display Fail: -4205 The ad could not be displayed" }, Assert.Single(w.Params("ads_inter_fail")));
        Assert.Contains("Rewarded ad failed to display with error code: -4205 The ad could not be displayed", w.log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterItsCountdownAndFinishesItsCaller()
    {
        using var w = Home();
        UntilReady(w);
        int done = 0;
        Assert.True(Max.ShowInterstitial("Revive", () => done++, false));
        // Stops 0.2 s before the countdown ends. The label still reads 1, so the remaining time is
        // rounded up and never shows 0 while the card is locked.
        w.host.RunSeconds(LocalAdClient.InterstitialSeconds - 0.2f);
        Assert.True(Client.isShowingFullscreen);
        Assert.False(Client.canClose);
        Assert.False(Client.btn_Close!.gameObject.activeSelf);
        Assert.Equal("1", Client.txt_Countdown!.text);
        // A close call during the countdown is ignored, even when made directly on the client and
        // not through the hidden button.
        Client.Close();
        w.host.Tick();
        Assert.True(Client.isShowingFullscreen);
        w.host.RunSeconds(0.4f);
        Assert.True(Client.btn_Close.gameObject.activeSelf);
        Client.ClickCard();
        w.Click(Client.btn_Close.GetComponent<RectTransform>()!);
        w.host.Tick();
        Assert.False(Client.isShowingFullscreen);
        Assert.Equal(1, done);
        Assert.Equal(new[] { "ads_inter_click", "af:af_inters_ad_eligible", "ads_inter_start_show", "ads_inter_displayed", "af:af_inters_displayed", "ad_impression", "ad_impression_oxa" },
            w.Names().SkipWhile(n => n != "ads_inter_click").Where(n => !n.Contains("api_called") && n != "ads_inter_load").Take(7));
        Assert.Contains("ad_format:text:interstitial", Assert.Single(w.Params("ad_impression")));
        Assert.Contains("Interstitial dismissed", w.log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The three cases are the caller's own skip argument, the switch for all ads, and the switches
    /// for the interstitial and rewarded kinds set together.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void SkippedRequestsAnswerAtOnceWithoutAnAd(bool isSkip, bool removeAll, bool removeKind)
    {
        using var w = Home();
        UntilReady(w);
        GameManager.ins.isRemoveAllAds = removeAll;
        GameManager.ins.isRemoveInterAds = removeKind;
        GameManager.ins.isRemoveRewardAds = removeKind;
        int inter = 0, reward = 0, fail = 0;
        // False means only that no ad was shown. The callback has already run, so the caller must
        // not treat the result as a reason to run it again.
        Assert.False(Max.ShowInterstitial("Revive", () => inter++, isSkip));
        Assert.Equal(1, inter);
        Assert.DoesNotContain("ads_inter_click", w.Names());
        // The skip argument belongs to interstitials alone. In that case a rewarded request would
        // open a real card, so this part is left to the two cases with ads switched off.
        if (!isSkip)
        {
            // With rewarded ads off the player gets the reward at once and the call returns true.
            // The click is reported but no showing, and the count of watched ads stays at zero.
            Assert.True(Max.ShowRewardedAd("PopupLuckyBox", "BuyKey", () => reward++, () => fail++));
            Assert.Equal((1, 0), (reward, fail));
            Assert.Single(w.Params("ads_reward_click"));
            Assert.Empty(w.Params("ads_reward_show"));
        }
        w.host.Tick();
        Assert.False(Client.isShowingFullscreen);
        Assert.Equal(0, DataManager.ins.gameSave.amountRewardWatched);
    }

    [Fact]
    public void FailedLoadsAreRetriedAfterTwoFourEightSixteenAndSixteenSeconds()
    {
        using var w = Home(s => s.adSimulator.loadFailureRate = 1);
        var failures = new List<float>();
        int seen = 0;
        // Six failures need about 49 s: 2 + 4 + 8 + 16 + 16 s of waiting plus six latencies of 0.5
        // s. The 80 s limit only stops the loop if the retries cease.
        while (failures.Count < 6 && w.host.Time.time < 80f)
        {
            w.host.Tick();
            int now = w.log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Interstitial failed to load with error code: "));
            // Stamps each failure logged since the last frame with the current time, so the
            // precision is one frame.
            for (; seen < now; seen++) failures.Add(w.host.Time.time);
        }
        Assert.Equal(6, failures.Count);
        // The time between two failures is the retry delay plus the latency of the next load.
        // Failures at 1 s and 3.5 s, for example, give 2.5 - 0.5 = 2 s. Rounding then absorbs the
        // frame or so lost on the way.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a - 0.5f).ToArray();
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 16f }, gaps.Select(g => MathF.Round(g)));
        Assert.Equal(6, Max.interstitialRetryAttempt);
        Assert.All(w.Params("ads_inter_load_fail"), p => Assert.Equal(new[] { "errormsg:text:Load Fail: -1001 The ad request timed out" }, p));
        Assert.Contains(w.log.Messages(LogLevel.Warning), m => m == "Rewarded ad failed to load with error code: -1001 The ad request timed out");
        // The delay doubles with each attempt, counted from 1, and stays at 16 s from the fourth
        // on.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 16f, 16f }, new[] { 1, 2, 3, 4, 5, 9 }.Select(MaxManager.RetryDelay));
    }

    /// <summary>
    /// Offline, the client still initialises but starts no loads, neither by itself nor when a
    /// request fails.
    /// </summary>
    [Fact]
    public void WithoutANetworkNothingLoadsAndTheFirstRequestAfterItReturnsFindsNoAd()
    {
        using var w = Home(s => s.network = NetworkMode.Offline);
        w.host.RunSeconds(5f);
        Assert.True(Client.IsInitialized);
        Assert.Equal(0, Client.loadsStarted);
        int failed = 0, inter = 0;
        Assert.False(Max.ShowRewardedAd("Btn_BuyRange", "BuyRange", null, () => failed++));
        Assert.False(Max.ShowInterstitial("Revive", () => inter++, false));
        Assert.Equal((1, 1), (failed, inter));
        Assert.Equal(0, Client.loadsStarted);

        // Swaps the network state in the running world, then lets 2.1 s pass before asking again.
        // That request still fails, but one load has now been started and its ad becomes ready.
        w.host.FindObjectOfType<NetworkWatcher>()!.reachability = new DesktopNetworkReachability(NetworkMode.Online);
        w.host.RunSeconds(2.1f);
        Assert.False(Max.ShowRewardedAd("Btn_BuyRange", "BuyRange", null, () => failed++));
        Assert.Equal(2, failed);
        Assert.Equal(1, Client.loadsStarted);
        Assert.True(w.host.RunUntil(() => Max.isRewardedVideoAvailable(), 2f));
    }

    [Fact]
    public void TheCardSwallowsTheGamesInputAndItsButtonsWorkWithARealClick()
    {
        using var w = Home();
        UntilReady(w);
        var interButton = w.host.FindObjectsOfType<Button>().First(b => b.gameObject.name == "BtnLoadInter");
        var rewardButton = w.host.FindObjectsOfType<Button>().First(b => b.gameObject.name == "BtnLoadReward");
        w.Click(rewardButton.GetComponent<RectTransform>()!);
        Assert.True(Client.isShowingFullscreen);
        Assert.Single(w.Params("ads_reward_click"));
        // The home button lies beneath the card, so this press must not reach it. The same press
        // is repeated after closing, where it does open an interstitial, which shows that the card
        // was what held it back.
        w.Click(interButton.GetComponent<RectTransform>()!);
        Assert.DoesNotContain("ads_inter_click", w.Names());
        w.Click(Client.btn_Cta!.GetComponent<RectTransform>()!);
        Assert.Contains("Rewarded ad clicked", w.log.Messages(LogLevel.Warning));
        w.Click(Client.btn_Close!.GetComponent<RectTransform>()!);
        Assert.False(Client.isShowingFullscreen);
        w.Click(interButton.GetComponent<RectTransform>()!);
        Assert.Contains("ads_inter_click", w.Names());
        Assert.True(Client.isShowingFullscreen);
    }

    /// <summary>
    /// The paying callback runs while the card is being closed. Its exception must end up in the
    /// log and must not cut the cleanup short, or the game would stay blocked behind a card that is
    /// gone.
    /// </summary>
    [Fact]
    public void ACallbackThatThrowsLeavesNoCardAndNoHeldInput()
    {
        using var w = Home();
        UntilReady(w);
        Max.ShowRewardedAd("", "", () => throw new InvalidOperationException("caller broke"), null);
        w.host.RunSeconds(LocalAdClient.RewardedSeconds + 0.2f);
        Client.Close();
        w.host.Tick();
        Assert.False(Client.isShowingFullscreen);
        Assert.False(SceneController.ins.isBlockControl);
        Assert.False(SceneController.ins.obj_BlockInput!.activeSelf);
        Assert.Contains(w.log.Messages(LogLevel.Error), m => m.Contains("caller broke"));
    }

    [Fact]
    public void TheBannerIsShownOnceByReloadAndHiddenWhenAllAdsAreOff()
    {
        using var w = Home();
        UntilReady(w);
        // Asking twice must still give one banner and one impression; the single-entry check below
        // relies on it.
        Max.ReloadBanner();
        Max.ReloadBanner();
        w.host.RunFrames(2);
        Assert.True(Client.isBannerShowing);
        Assert.True(Client.obj_Banner!.activeSelf);
        Assert.Equal(Color.black, Client.img_BannerBack!.color);
        var banner = Assert.Single(w.Params("ad_impression"));
        Assert.Contains("ad_format:text:Banner", banner);
        Assert.Contains("ad_unit_name:text:" + w.settings.BannerAdUnitId, banner);
        // With all ads off, a reload takes down the banner already on screen, and a direct show
        // request is refused too.
        GameManager.ins.isRemoveAllAds = true;
        Max.ReloadBanner();
        Assert.False(Client.isBannerShowing);
        Assert.False(Max.isBannerShowing);
        Max.ShowBanner();
        Assert.False(Client.isBannerShowing);
        GameManager.ins.isRemoveAllAds = false;
        // The banner switch alone does not hold back a direct show request: with all ads allowed
        // again, the banner appears.
        GameManager.ins.isRemoveBannerAds = true;
        Max.ShowBanner();
        Assert.True(Client.isBannerShowing);
    }

    [Theory]
    [InlineData(true)]  // rewarded
    [InlineData(false)] // interstitial
    public void AFullScreenAdCoversTheBannerAndItsButtonsTakeThePressesThere(bool rewarded)
    {
        using var w = Home();
        UntilReady(w);
        Max.ReloadBanner();
        w.host.RunFrames(2);
        Assert.True(Client.isBannerShowing);
        // Taken before the card opens, so the later raycast and click aim at the very spot where
        // the banner lies.
        var bannerAt = Client.btn_Banner!.GetComponent<RectTransform>()!.screenPosition;
        if (rewarded) Max.ShowRewardedAd("", "", null, null); else Max.ShowInterstitial("", null, false);
        w.host.RunFrames(2);
        Assert.True(Client.isShowingFullscreen);
        Assert.True(Client.isBannerShowing); // the strip stays up beneath the card

        // What the pointer finds over the banner's strip is the card, and the card is drawn after the strip.
        var hit = w.host.UI.Raycast(bannerAt);
        Assert.NotNull(hit);
        Assert.True(Under(hit!.transform, Client.obj_Fullscreen!.transform), $"{hit.gameObject.name} is above the card");
        // Items are drawn in array order, so a higher index lies on top. This finds the topmost
        // item of a subtree, or -1 when none of it is drawn.
        int LastDrawn(GameObject root)
        {
            var items = w.host.UI.drawItems;
            for (int i = items.Length - 1; i >= 0; i--)
                if (Under(items[i].graphic.transform, root.transform)) return i;
            return -1;
        }
        int FirstDrawn(GameObject root)
        {
            var items = w.host.UI.drawItems;
            for (int i = 0; i < items.Length; i++)
                if (Under(items[i].graphic.transform, root.transform)) return i;
            return -1;
        }
        // Needed before the comparison: a banner that was not drawn would give -1 and pass as
        // being below the card. A missing card needs no such check, since its own -1 fails the
        // comparison.
        Assert.True(LastDrawn(Client.obj_Banner!) >= 0);
        Assert.True(LastDrawn(Client.obj_Banner!) < FirstDrawn(Client.obj_Fullscreen!));

        // A press on the card where the banner lies goes to the card, never to the banner.
        int bannerClicks = 0;
        Client.Banner.OnAdClickedEvent += (_, _) => bannerClicks++;
        w.ClickAt(bannerAt);
        w.Click(Client.btn_Cta!.GetComponent<RectTransform>()!);
        Assert.Equal(0, bannerClicks);
        if (rewarded) Assert.Contains("Rewarded ad clicked", w.log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// A request made before initialisation must be remembered, not dropped. The banner is asked
    /// for only once here, and it has to appear within two frames of the client coming up.
    /// </summary>
    [Fact]
    public void ABannerAskedForBeforeTheClientIsUpIsShownOnceItIs()
    {
        using var w = Home();
        Assert.False(Client.IsInitialized);
        Max.ReloadBanner();
        Assert.False(Max.isBannerShowing);
        Assert.False(Client.isBannerShowing);

        Assert.True(w.host.RunUntil(() => Client.IsInitialized, 5f));
        w.host.RunFrames(2);

        Assert.True(Client.isBannerShowing);
        Assert.True(Client.obj_Banner!.activeSelf);
        Assert.True(Max.isBannerShowing);
        Assert.DoesNotContain(w.log.Messages(LogLevel.Warning), m => m.Contains("no banner was created"));
    }

    [Fact]
    public void TheAccountKeyIsNeverLoggedNorReported()
    {
        string key;
        string dir;
        // The key and the directory are copied out because the world is gone when the analytics
        // file is read, after the block.
        using (var w = Home())
        {
            key = w.settings.MaxSdkKey;
            dir = w.fx.dir;
            UntilReady(w);
            Max.ShowRewardedAd("a", "b", null, null);
            w.host.RunSeconds(6f);
            Client.Close();
            Max.ShowBanner();
            w.host.RunSeconds(1f);
            Assert.DoesNotContain(w.log.Lines, l => l.message.Contains(key));
        }
        Assert.DoesNotContain(key, File.ReadAllText(Path.Combine(dir, AnalyticsFile.FileName)));
        using var bad = Home(s => s.MaxSdkKey = "");
        bad.host.RunSeconds(1f);
        Assert.Contains(bad.log.Messages(LogLevel.Error), m => m.StartsWith("Lỗi Init MaxManager:"));
        Assert.False(Max.isRewardedVideoAvailable());
    }

    [Fact]
    public void AttributionGoesToTheRunningHostsServicesAndEndsWithThatHost()
    {
        string file;
        int lines;
        using (var w = Home())
        {
            UntilReady(w);
            // The client must carry the installation id of this host's own attribution service,
            // which ties its reports to this world.
            Assert.Equal(w.services.attribution.GetInstallationId(), Client.userId);
            AppsflyerEventRegister.af_inters_displayed();
            Assert.Equal("af:af_inters_displayed", w.Names()[^1]);
            file = w.AnalyticsPath;
            // The line count is taken before the host is disposed, as the baseline for showing
            // that a later event adds nothing to this file.
            lines = File.ReadAllLines(file).Length;
        }
        // A later host that has no services of its own reports nowhere, least of all into the last one's file.
        using var next = new GameFixture();
        // With no current platform link the call must neither throw nor write; the event is simply
        // dropped.
        AppsflyerEventRegister.af_rewarded_displayed();
        Assert.Null(PlatformLink.Current);
        Assert.Equal(lines, File.ReadAllLines(file).Length);
    }
}
