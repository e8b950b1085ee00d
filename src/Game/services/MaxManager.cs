/*
 * Turns the events of one ad client into answers for the screens that ask for ads. Init hooks
 * OnSdkInitialized and starts the client; that event sets up the ad kinds the player has not paid
 * away or otherwise had removed, attaching handlers before the first load. A show method stores
 * the caller's callbacks in fields, and the hidden or display-failed handler runs them later, so a
 * newer request of the same kind replaces the older one's callbacks. The end of an ad starts the
 * next load, and a failed load comes back through Timer. Exceptions around client calls are
 * logged, so play goes on without the ad.
 */
using Engine;
using Game.Core;
using Game.Flow;
using Game.Platform;

namespace Game.Services;

/// <summary>
/// Wraps the ad mediation client: starts it, keeps one interstitial and one rewarded ad loaded (failed
/// loads retried after 2, 4, 8, 16, then 16 s), shows an ad when a screen asks and tells the caller how
/// it ended, keeps the banner at the bottom, and reports every step to analytics and attribution.
/// One instance, kept across scene loads.
/// </summary>
public sealed class MaxManager : Singleton<MaxManager>
{
    /// <summary>
    /// Must be set before Init; without it Init logs an error and no ad kind is set up.
    /// </summary>
    public IAdClient? adClient;

    // Deployment settings; the key is handed to the client and to nothing else.
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    public string InterstitialAdUnitId_IOS = "";
    public string RewardedAdUnitId_IOS = "";
    public string BannerAdUnitId_IOS = "";
    public bool isIOS;

    public bool isBannerShowing;
    /// <summary>
    /// Set by the reward event and read when the ad is hidden, to choose between the finish and the
    /// fail callback.
    /// </summary>
    public bool recieveReward;
    /// <summary>
    /// The two answers of the latest rewarded request; the event handlers clear the one they are
    /// about to run.
    /// </summary>
    public Action? OnRewardAds_Finish;
    public Action? OnRewardAds_Fail;
    public Action? OnInter_Finish;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    /// <summary>
    /// Screen and button of the latest rewarded request, kept so that the display and failure
    /// events can report them to analytics.
    /// </summary>
    private string _rewardPlacement = "";
    private string _reward = "";

    /// <summary>
    /// Caps the exponent in RetryDelay: the third failure in a row waits 2^3 = 8 s, the seventh 2^4
    /// = 16 s.
    /// </summary>
    public const int MaxRetryExponent = 4;

    /// <summary>
    /// Chosen anew at each use, so a load, a readiness check and a show agree on the unit as long
    /// as isIOS and the ids stay unchanged.
    /// </summary>
    private string InterstitialUnit => isIOS ? InterstitialAdUnitId_IOS : InterstitialAdUnitId;
    private string RewardedUnit => isIOS ? RewardedAdUnitId_IOS : RewardedAdUnitId;
    private string BannerUnit => isIOS ? BannerAdUnitId_IOS : BannerAdUnitId;

    /// <summary>
    /// Null while there is no FirebaseManager, so the ?. calls below drop their report instead of
    /// failing.
    /// </summary>
    private static FirebaseManager? Analytics => FirebaseManager.Exists ? FirebaseManager.ins : null;
    private static GameManager? Game => GameManager.Exists ? GameManager.ins : null;
    private bool InEditor => Host.Application.isEditor;
    private bool Online => Host.Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4, 8, 16, 16, …</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(MaxRetryExponent, failures));

    protected override void Awake()
    {
        // Read before base.Awake, so that it tells of an earlier instance and not of this one; a
        // later duplicate is then not kept across scene loads.
        bool newcomer = Exists;
        base.Awake();
        if (!newcomer) Host.DontDestroyOnLoad(gameObject);
    }

    // ---- start ----

    public void Init()
    {
        try
        {
            var client = adClient ?? throw new InvalidOperationException("no ad mediation client");
            // Attached before InitializeSdk, so the event is caught even if the client raises it
            // during that call. The user id and key are also handed over first. A second Init
            // would attach the handler twice.
            client.OnSdkInitializedEvent += OnSdkInitialized;
            client.SetUserId(PlatformLink.Current?.attribution.GetInstallationId() ?? "");
            client.SetSdkKey(MaxSdkKey);
            client.InitializeSdk();
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi Init MaxManager:" + e);
        }
    }

    private void OnSdkInitialized()
    {
        Host.Log.Info("MAX SDK Initialized");
        // Compared with true because Game may be null: without a GameManager nothing counts as
        // removed, and the ads are set up.
        if (Game?.isRemoveInterAds != true) InitializeInterstitialAds();
        // Set up whatever has been removed; ShowRewardedAd checks the removal flags itself at each
        // request.
        InitializeRewardedAds();
        if (Game?.isRemoveBannerAds != true) InitializeBannerAds();
    }

    private void InitializeInterstitialAds()
    {
        try
        {
            // The handlers go on before the first load, so its result cannot be missed. Running
            // this twice would make each event count twice.
            var e = adClient!.Interstitial;
            e.OnAdLoadedEvent += OnInterstitialLoadedEvent;
            e.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
            e.OnAdDisplayFailedEvent += OnInterstitialDisplayFailedEvent;
            e.OnAdHiddenEvent += OnInterstitialHiddenEvent;
            e.OnAdClickedEvent += OnInterstitialClickedEvent;
            e.OnAdRevenuePaidEvent += OnInterstitialRevenuePaidEvent;
            e.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
            LoadInterstitial();
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi InitializeInterstitialAds:" + e);
        }
    }

    private void InitializeRewardedAds()
    {
        try
        {
            var e = adClient!.Rewarded;
            e.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
            e.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
            e.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailedEvent;
            e.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
            e.OnAdClickedEvent += OnRewardedAdClickedEvent;
            e.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
            e.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
            e.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
            // Comes last for the same reason as with interstitials: a load that ends at once
            // already finds its handlers.
            LoadRewardedAd();
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi InitializeRewardedAds:" + e);
        }
    }

    // ---- loading ----

    public void LoadInterstitial()
    {
        try
        {
            // An ad that is ready is kept rather than requested again, and nothing is requested
            // offline. This lets callers and the retry timer call the method freely.
            if (Online && !IsLoadInterstitial()) adClient!.Load(AdKind.Interstitial, InterstitialUnit);
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi LoadInterstitial:" + e);
        }
    }

    public void LoadRewardedAd()
    {
        try
        {
            if (Online && !isRewardedVideoAvailable()) adClient!.Load(AdKind.Rewarded, RewardedUnit);
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi LoadRewardedAd:" + e);
        }
    }

    public bool IsLoadInterstitial() => adClient != null && adClient.IsReady(AdKind.Interstitial, InterstitialUnit);

    /// <summary>
    /// False without a client, so ShowRewardedAd takes its not-available path instead of throwing.
    /// </summary>
    public bool isRewardedVideoAvailable() => adClient != null && adClient.IsReady(AdKind.Rewarded, RewardedUnit);

    // ---- rewarded ----

    /// <summary>
    /// Shows a rewarded ad for the screen <paramref name="scene"/> and its button <paramref name="button_name"/>.
    /// <paramref name="OnFinish"/> runs when the reward is earned (or granted without an ad), <paramref name="OnFail"/>
    /// when it is not; exactly one of them runs per request. True when an ad was asked to show or the reward granted.
    /// </summary>
    public bool ShowRewardedAd(string scene, string button_name, Action? OnFinish, Action? OnFail)
    {
        // Stored before anything can fail, because the catch block and the ad events answer
        // through these fields, not through the parameters.
        OnRewardAds_Finish = OnFinish;
        OnRewardAds_Fail = OnFail;
        _rewardPlacement = scene ?? "";
        _reward = button_name ?? "";
        recieveReward = false;
        // A callback that throws must not be followed by the other one (or by itself again).
        bool answered = false;
        try
        {
            Analytics?.Ads_Reward_Click(_rewardPlacement, _reward);
            var gm = Game;
            // In the editor, or with rewarded or all ads removed, the player gets the reward at
            // once and no ad event follows.
            if (InEditor || gm?.isRemoveRewardAds == true || gm?.isRemoveAllAds == true)
            {
                answered = true;
                OnRewardAds_Finish?.Invoke();
                return true;
            }
            if (!isRewardedVideoAvailable())
            {
                Host.Log.Error("Lỗi chưa load đc Video Ads");
                // Too late for this request, which fails below, but an ad may be ready when the
                // player tries again.
                LoadRewardedAd();
                answered = true;
                OnRewardAds_Fail?.Invoke();
                ShowRewardAdsNotAvailable();
                return false;
            }
            AppsflyerEventRegister.af_rewarded_ad_eligible();
            Analytics?.Ads_Reward_Show(_rewardPlacement, _reward);
            // From here the answer comes by event: hidden runs finish or fail, display-failed runs
            // fail.
            adClient!.Show(AdKind.Rewarded, RewardedUnit);
            return true;
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi VideoAds: " + e);
            // Still unanswered if, say, Show threw: the caller then gets its failure here. If a
            // callback itself threw, answered is already true and neither runs again.
            if (!answered) OnRewardAds_Fail?.Invoke();
            ShowRewardAdsNotAvailable();
            return false;
        }
    }

    private static void ShowRewardAdsNotAvailable()
    {
        // The notice belongs to the scene, so it is skipped when there is no SceneController or
        // its object is gone.
        if (!SceneController.Exists) return;
        var notice = SceneController.ins.obj_RewardAdsNotAvailable;
        if (notice != null && !notice.IsDestroyed && !notice.activeSelf) notice.SetActive(true);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        // A success ends the run of failures, so the next failure waits 2 s again.
        rewardedRetryAttempt = 0;
        Host.Log.Warning("Rewarded ad loaded");
        AppsflyerEventRegister.af_rewarded_api_called();
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        // Counted before the delay is worked out: the first failure gives RetryDelay(1) = 2 s, the
        // second 4 s. LoadRewardedAd checks again for network and a ready ad when the timer fires.
        rewardedRetryAttempt++;
        Timer.Schedule(this, RetryDelay(rewardedRetryAttempt), LoadRewardedAd);
        Host.Log.Warning("Rewarded ad failed to load with error code: " + error);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        // Clears any leftover flag, so only a reward reported during this ad can count when it
        // closes.
        recieveReward = false;
        Host.Log.Warning("Rewarded ad displayed");
        Analytics?.Ads_Reward_Complete(_rewardPlacement, _reward);
        AppsflyerEventRegister.af_rewarded_displayed();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Host.Log.Warning("Rewarded ad clicked");

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // Only noted here; the finish callback waits for the hidden event, so the game does not
        // hand out the reward behind an ad still on screen.
        recieveReward = true;
        Host.Log.Warning("Rewarded ad received reward");
        AppsflyerEventRegister.af_rewarded_ad_completed();
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        // Requested before the callbacks run, so the next ad is already on its way whatever they
        // do.
        LoadRewardedAd();
        // Each callback is taken out before it runs, so one that asks for the next ad keeps that ad's callbacks.
        if (recieveReward)
        {
            recieveReward = false;
            // Counts only ads that earned their reward; rewards granted without an ad do not pass
            // through here.
            if (DataManager.Exists) { var s = DataManager.ins.gameSave; s.amountRewardWatched = Saturating.Add(s.amountRewardWatched, 1); }
            var finish = OnRewardAds_Finish;
            OnRewardAds_Finish = null;
            finish?.Invoke();
        }
        else
        {
            var fail = OnRewardAds_Fail;
            OnRewardAds_Fail = null;
            fail?.Invoke();
        }
        Host.Log.Warning("Rewarded ad dismissed");
    }

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        LoadRewardedAd();
        // Taken out before it runs, as in the hidden handler. Should a hidden event follow for the
        // same ad, it finds no fail callback and the caller is not told twice.
        var fail = OnRewardAds_Fail;
        OnRewardAds_Fail = null;
        fail?.Invoke();
        Host.Log.Warning("Rewarded ad failed to display with error code: " + error);
        Analytics?.Ads_Reward_Fail(_rewardPlacement, _reward, "Display Fail: " + error);
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics?.ADS_RevenuePain(Impression(adInfo, "video_reward"));
        Host.Log.Warning("Rewarded ad revenue paid");
    }

    /// <summary>
    /// Builds the revenue record for all three ad kinds; format is the label each handler passes,
    /// and the country comes from the client, not from the ad.
    /// </summary>
    private ImpressionData Impression(AdInfo info, string format) => new()
    {
        CountryCode = adClient?.CountryCode ?? "",
        NetworkName = info.networkName,
        AdUnitIdentifier = info.adUnitIdentifier,
        Placement = info.placement,
        Revenue = info.revenue,
        AdFormat = format,
    };

    // ---- interstitial ----

    /// <summary>
    /// Shows an interstitial (the placement is not used). <paramref name="OnFinish"/> runs once the
    /// interstitial is over or was not shown. True only when an interstitial was asked to show.
    /// </summary>
    public bool ShowInterstitial(string placement, Action? OnFinish, bool isSkip)
    {
        // Does the same job as in ShowRewardedAd: a finish callback that throws is not run a
        // second time by the catch block.
        bool answered = false;
        try
        {
            var gm = Game;
            // Nothing is shown, so the callback runs directly and is not stored, and the caller
            // moves on at once.
            if (isSkip || InEditor || gm?.isRemoveInterAds == true || gm?.isRemoveAllAds == true)
            {
                answered = true;
                OnFinish?.Invoke();
                return false;
            }
            // Stored before Show, so an event raised inside that call already finds it.
            OnInter_Finish = OnFinish;
            Analytics?.ads_inter_click();
            if (IsLoadInterstitial())
            {
                AppsflyerEventRegister.af_inters_ad_eligible();
                Analytics?.ads_inter_start_show();
                adClient!.Show(AdKind.Interstitial, InterstitialUnit);
                return true;
            }
            // Starts a load for a later request; this one does not wait for it and finishes
            // straight away.
            LoadInterstitial();
            answered = true;
            OnInter_Finish?.Invoke();
            return false;
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi Inter: " + e);
            // When Show throws, the caller still gets its finish, so a broken ad does not hold up
            // the game.
            if (!answered) OnInter_Finish?.Invoke();
            return false;
        }
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        interstitialRetryAttempt = 0;
        Host.Log.Warning("Interstitial loaded");
        Analytics?.ads_inter_load();
        AppsflyerEventRegister.af_inters_api_called();
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        // Works as for rewarded ads: three failures in a row give 8 s, and a load that succeeds
        // starts the count over.
        interstitialRetryAttempt++;
        Timer.Schedule(this, RetryDelay(interstitialRetryAttempt), LoadInterstitial);
        Host.Log.Warning("Interstitial failed to load with error code: " + error);
        Analytics?.ads_inter_load_fail("Load Fail: " + error);
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        interstitialRetryAttempt = 0;
        Host.Log.Warning("Interstitial Displayed");
        Analytics?.ads_inter_displayed();
        AppsflyerEventRegister.af_inters_displayed();
    }

    /// <summary>
    /// Interstitials restart the retry count on a click, display or close as well as on a load;
    /// rewarded ads do so only on a load.
    /// </summary>
    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => interstitialRetryAttempt = 0;

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        interstitialRetryAttempt = 0;
        LoadInterstitial();
        OnInter_Finish?.Invoke();
        Host.Log.Warning("Interstitial dismissed");
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        interstitialRetryAttempt = 0;
        LoadInterstitial();
        // Interstitials have no fail callback: a failed display ends in the same finish as a
        // closed ad, so the caller carries on either way.
        OnInter_Finish?.Invoke();
        Host.Log.Warning("Interstitial failed to display with error code: " + error);
        Analytics?.ads_inter_fail("Display Fail: " + error);
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Host.Log.Warning("Interstitial revenue paid");
        Analytics?.ADS_RevenuePain(Impression(adInfo, "interstitial"));
    }

    // ---- banner ----

    // The banner exists once the client is up and has made it; a show asked for before that waits for it.
    private bool _bannerCreated, _bannerWanted;

    private void InitializeBannerAds()
    {
        try
        {
            adClient!.Banner.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
            adClient.CreateBanner(BannerUnit, BannerPosition.BottomCenter);
            adClient.SetBannerBackgroundColor(BannerUnit, Color.black);
            // Set only after the client calls have gone through; if one throws, this stays false
            // and a waiting show is not carried out below.
            _bannerCreated = true;
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi InitializeBannerAds:" + e);
        }
        if (_bannerCreated && _bannerWanted)
        {
            // Cleared first, as the request is now being met; with _bannerCreated true, ShowBanner
            // does not put it back to waiting.
            _bannerWanted = false;
            ShowBanner();
        }
    }

    public void ShowBanner()
    {
        try
        {
            if (InEditor || Game?.isRemoveAllAds == true) return;
            // Asked for before the client is up: shown when the banner is made, not marked shown now.
            if (!_bannerCreated && adClient != null && !adClient.IsInitialized)
            {
                _bannerWanted = true;
                return;
            }
            // Without a client this throws and is logged, and isBannerShowing stays as it was
            // because it is set only after the call.
            adClient!.ShowBanner(BannerUnit);
            isBannerShowing = true;
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi ShowBanner:" + e);
        }
    }

    public void HideBanner()
    {
        try
        {
            // Comes before the client call, so a show still waiting for the banner is cancelled
            // even if that call throws.
            _bannerWanted = false;
            adClient!.HideBanner(BannerUnit);
            isBannerShowing = false;
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi HideBanner:" + e);
        }
    }

    public void ReloadBanner()
    {
        // Brings the banner in line with isRemoveAllAds after it may have changed. If the banner
        // is already as it should be, nothing happens, so repeated calls do no harm.
        if (Game?.isRemoveAllAds == true)
        {
            if (isBannerShowing) HideBanner();
        }
        else if (!isBannerShowing)
        {
            ShowBanner();
        }
    }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics?.ADS_RevenuePain(Impression(adInfo, "Banner"));
        Host.Log.Warning("Banner ad revenue paid");
    }
}
