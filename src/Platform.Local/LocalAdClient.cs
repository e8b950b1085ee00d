/*
 * Simulates an ad service in three flows that run as routines on this behaviour. Load starts a
 * timed load whose outcome is drawn at random and, on success, stored as the unit's ready ad. Show
 * consumes that ad and RunCard drives the full-screen card until Close asks it to end; the banner
 * instead needs CreateBanner, then ShowBanner, and takes no Load. Loads succeed only after
 * InitializeSdk has finished, which itself needs a well-formed key from SetSdkKey. Handlers are
 * called through Raise, so an exception in one is logged and the flow goes on.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Game.Platform;

namespace Platform.Local;

/// <summary>
/// The desktop's ad mediation client: an advertisement simulator drawn above everything. Loads take
/// <see cref="AdSimulatorSettings.loadLatency"/> seconds of real time and fill, fail or find nothing by
/// the settings' chances; a shown interstitial is a full-screen card with a 3-second countdown and then
/// a close button; a rewarded ad counts down 5 seconds, grants its reward when the count ends, and may be
/// closed earlier for nothing. Clicks on the card report "clicked". The banner is a strip at the bottom.
/// Every event is raised on the main thread, never inside the call that caused it.
/// <para>The look (the fields below) is laid out by <see cref="AdSimulatorLayout"/>; the client only fills and shows it.</para>
/// </summary>
public sealed partial class LocalAdClient : Behaviour, IAdClient, Game.Flow.IAdvertCard
{
    public const float InterstitialSeconds = 3f;
    public const float RewardedSeconds = 5f;
    public const float BannerRefreshSeconds = 30f;

    public AdSimulatorSettings settings = new();
    public AdCreative[] creatives = Array.Empty<AdCreative>();

    public GameObject? obj_Fullscreen;
    public Image? img_Background;
    public Image? img_Art;
    public Text? txt_Headline, txt_Tagline, txt_Sponsor, txt_Cta;
    public Button? btn_Cta, btn_Art, btn_Close;
    public Text? txt_Countdown;
    public Image? img_CountdownRing;
    public GameObject? obj_Countdown;
    public GameObject? obj_RewardBar;
    public Slider? slider_Reward;
    public Text? txt_RewardStatus;
    public GameObject? obj_Banner;
    public RectTransform? rect_Banner;
    public Image? img_BannerBack, img_BannerIcon;
    public Text? txt_BannerTitle, txt_BannerLine;
    public Button? btn_Banner;

    private static readonly string[] Networks = { "AppLovin", "Google AdMob", "Unity Ads", "Meta Audience Network", "Mintegral", "Pangle" };

    /// <summary>
    /// Keyed by kind as well as id, so the same id used for an interstitial and a rewarded ad has
    /// separate loading and ready states.
    /// </summary>
    private readonly Dictionary<(AdKind, string), Unit> _units = new();
    private readonly AdEvents _interstitial = new(), _rewarded = new(), _banner = new();
    /// <summary>
    /// Load outcomes, networks, revenues, display failures and creatives all draw from this one
    /// sequence, so adding or reordering a draw changes what a given seed produces afterwards.
    /// </summary>
    private Random _rng = new(1);
    private string _sdkKey = "";
    private bool _initialising;
    /// <summary>
    /// Set by Show a frame before the card appears and cleared by RunCard once it is hidden; while
    /// it is set, no other full-screen ad can start.
    /// </summary>
    private Showing? _showing;
    private string? _bannerUnit;
    private bool _bannerShowing;
    private Routine? _bannerRoutine;
    /// <summary>
    /// The whole second last written to the card. It is reset to -1 to force a rewrite, as a real
    /// count is never negative.
    /// </summary>
    private int _lastWhole = -1;

    public event Action? OnSdkInitializedEvent;
    /// <summary>Raised with true when the full-screen card comes up and false when it is gone.</summary>
    public event Action<bool>? OverlayChanged;

    public AdEvents Interstitial => _interstitial;
    public AdEvents Rewarded => _rewarded;
    public AdEvents Banner => _banner;
    public bool IsInitialized { get; private set; }
    public string userId { get; private set; } = "";
    public string CountryCode => settings.countryCode;

    /// <summary>True while the full-screen card is up.</summary>
    public bool isShowingFullscreen => _showing != null;

    // What the autoplay bot reads of the card.
    bool Game.Flow.IAdvertCard.CardShowing => obj_Fullscreen != null && obj_Fullscreen.activeInHierarchy;
    Button? Game.Flow.IAdvertCard.CloseButton => btn_Close;
    bool Game.Flow.IAdvertCard.RewardPending =>
        obj_RewardBar != null && obj_RewardBar.activeInHierarchy && slider_Reward != null && slider_Reward.value < 0.999f;
    /// <summary>The kind of the ad on the card, when one is up.</summary>
    public AdKind? showingKind => _showing?.kind;
    /// <summary>True while the close button of the card may be used.</summary>
    public bool canClose => _showing != null && (_showing.kind == AdKind.Rewarded || _showing.countdownDone);
    public bool isBannerShowing => _bannerShowing;
    /// <summary>Number of loads the client has started, for testers and tests.</summary>
    public int loadsStarted { get; private set; }

    /// <summary>
    /// Seeds the draws from the settings held at this moment; settings taken later go through
    /// Configure, which seeds again.
    /// </summary>
    protected override void Awake()
    {
        _rng = new Random(settings.seed);
        btn_Close?.onClick.AddListener(Close);
        btn_Cta?.onClick.AddListener(ClickCard);
        btn_Art?.onClick.AddListener(ClickCard);
        btn_Banner?.onClick.AddListener(ClickBanner);
        obj_Fullscreen?.SetActive(false);
        obj_Banner?.SetActive(false);
    }

    /// <summary>Takes new simulator settings (a tester's change); the chances restart from the new seed.</summary>
    public void Configure(AdSimulatorSettings s)
    {
        // A load still waiting reads the new chances when it resumes, but keeps the latency it
        // started with.
        settings = s.Clone();
        _rng = new Random(settings.seed);
    }

    public void SetUserId(string id) => userId = id ?? "";

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    public void InitializeSdk()
    {
        // Checked before the early return, so a malformed key throws even when the service is
        // already initialised.
        if (!SdkKeyForm().IsMatch(_sdkKey)) throw new InvalidOperationException("the ad mediation account key is missing or malformed");
        if (IsInitialized || _initialising) return;
        _initialising = true;
        StartRoutine(Initialise());
    }

    private IEnumerator Initialise()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        // Set before the event is raised, so a handler may call Load straight away.
        IsInitialized = true;
        _initialising = false;
        Raise(() => OnSdkInitializedEvent?.Invoke(), "initialised");
    }

    private AdEvents EventsOf(AdKind kind) => kind switch
    {
        AdKind.Interstitial => _interstitial,
        AdKind.Rewarded => _rewarded,
        _ => _banner,
    };

    private Unit UnitOf(AdKind kind, string adUnitId)
    {
        if (!_units.TryGetValue((kind, adUnitId), out var u)) _units[(kind, adUnitId)] = u = new Unit(kind, adUnitId);
        return u;
    }

    /// <summary>
    /// Looks the unit up without creating it, so asking about an unknown id leaves no entry behind.
    /// </summary>
    public bool IsReady(AdKind kind, string adUnitId) =>
        _units.TryGetValue((kind, adUnitId ?? ""), out var u) && u.ready != null;

    public void Load(AdKind kind, string adUnitId)
    {
        adUnitId ??= "";
        var events = EventsOf(kind);
        if (!IsInitialized)
        {
            // Reported a frame later through Later, so the caller never gets the failure while
            // still inside Load.
            StartRoutine(Later(() => events.LoadFailed(adUnitId, new AdError(AdError.NotInitialised, "The ad service is not initialised")), "load failed"));
            return;
        }
        var unit = UnitOf(kind, adUnitId);
        // A repeated call for a unit that is loading or already holds an ad does nothing and
        // raises no event, so a caller must not wait for one.
        if (unit.loading || unit.ready != null) return;
        unit.loading = true;
        loadsStarted++;
        StartRoutine(LoadAd(unit, events));
    }

    private IEnumerator LoadAd(Unit unit, AdEvents events)
    {
        // Both branches yield at least once, which keeps the load events out of the Load call even
        // when the latency is zero.
        if (settings.loadLatency > 0) yield return new WaitForSecondsRealtime((float)settings.loadLatency);
        else yield return null;
        // Cleared before any event, so a LoadFailed handler can call Load again at once to retry.
        unit.loading = false;
        AdError? error = null;
        // The cases are tried in order and the fill draw happens only if the first draw did not
        // fail. With a failure rate of 0.1 and a fill rate of 0.9, a load times out in 10% of
        // cases, finds no fill in 9% (0.9 × 0.1) and succeeds in 81%. Being offline uses no draw.
        if (Host.Application.internetReachability == NetworkReachability.NotReachable)
            error = new AdError(AdError.NoNetwork, "No network connection");
        else if (_rng.NextDouble() < settings.loadFailureRate)
            error = new AdError(AdError.NetworkTimeout, "The ad request timed out");
        else if (_rng.NextDouble() >= settings.fillRate)
            error = new AdError(AdError.NoFill, "No fill");
        if (error != null)
        {
            Raise(() => events.LoadFailed(unit.id, error), "load failed");
            yield break;
        }
        var info = NewInfo(unit.kind, unit.id);
        // Stored before Loaded is raised, so a handler that calls Show finds the ad ready.
        unit.ready = info;
        Raise(() => events.Loaded(unit.id, info), "loaded");
    }

    private AdInfo NewInfo(AdKind kind, string unitId)
    {
        // Rough eCPM ranges of each format, in dollars per impression.
        (double min, double max) = kind switch
        {
            AdKind.Rewarded => (0.008, 0.03),
            AdKind.Interstitial => (0.004, 0.02),
            _ => (0.0002, 0.001),
        };
        // The network is drawn first, then the revenue, spread evenly over the range: a draw of
        // 0.5 for a rewarded ad gives 0.008 + 0.022 × 0.5 = 0.019.
        return new AdInfo
        {
            adUnitIdentifier = unitId,
            networkName = Networks[_rng.Next(Networks.Length)],
            placement = "",
            revenue = Math.Round(min + (max - min) * _rng.NextDouble(), 6),
            kind = kind,
        };
    }

    public void Show(AdKind kind, string adUnitId)
    {
        adUnitId ??= "";
        if (kind == AdKind.Banner)
        {
            ShowBanner(adUnitId);
            return;
        }
        var events = EventsOf(kind);
        var unit = UnitOf(kind, adUnitId);
        var info = unit.ready;
        AdError? error = null;
        // Refusing here leaves the unit's ready ad in place, so it can still be shown once the
        // current card is gone.
        if (_showing != null) error = new AdError(AdError.AlreadyShowing, "Another ad is on screen");
        else if (info == null) error = new AdError(AdError.NotReady, "The ad is not ready");
        else
        {
            // The ad is used up before the display draw, so a display failure costs it too and the
            // unit needs a new Load.
            unit.ready = null;
            if (_rng.NextDouble() < settings.displayFailureRate) error = new AdError(AdError.DisplayFailed, "The ad could not be displayed");
        }
        if (error != null)
        {
            // A unit with nothing ready has no info, so the event gets one carrying just the id
            // and kind.
            var shown = info ?? new AdInfo { adUnitIdentifier = adUnitId, kind = kind };
            StartRoutine(Later(() => events.DisplayFailed(adUnitId, error, shown), "display failed"));
            return;
        }
        // Claimed here rather than in the routine, so a second Show in the same frame is already
        // refused.
        _showing = new Showing(kind, adUnitId, info!, events);
        StartRoutine(RunCard(_showing));
    }

    private IEnumerator RunCard(Showing s)
    {
        // Waits a frame so that Displayed and the other events come after Show has returned.
        yield return null;
        Dress(s);
        obj_Fullscreen?.SetActive(true);
        Raise(() => OverlayChanged?.Invoke(true), "overlay");
        Raise(() => s.events.Displayed(s.unit, s.info), "displayed");
        Raise(() => s.events.RevenuePaid(s.unit, s.info), "revenue paid");
        float length = s.kind == AdKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
        float start = Time.realtimeSinceStartup;
        // The request is tested before the clock. A rewarded ad closed at 2 seconds therefore
        // leaves the loop without reaching the reward, while an interstitial cannot be asked to
        // close until its count is done.
        while (!s.closeRequested)
        {
            float left = Math.Max(0f, length - (Time.realtimeSinceStartup - start));
            ShowCountdown(s, left, length);
            if (left <= 0f && !s.countdownDone)
            {
                // Set before the reward is raised; it keeps this block to one pass per card and
                // lets an interstitial be closed.
                s.countdownDone = true;
                // The call above has already written the count of 0, so without this reset the
                // next ShowCountdown would return early and the "Reward granted" text would never
                // appear.
                _lastWhole = -1;
                if (s.kind == AdKind.Rewarded) Raise(() => s.events.ReceivedReward(s.unit, new AdReward("coins", 1), s.info), "reward");
                ShowCountdown(s, 0f, length);
            }
            yield return null;
        }
        // Off the screen first, so a failing handler can never leave the card over the game.
        obj_Fullscreen?.SetActive(false);
        // Cleared before Hidden is raised, so a handler can show the next ad from there.
        _showing = null;
        Raise(() => OverlayChanged?.Invoke(false), "overlay");
        Raise(() => s.events.Hidden(s.unit, s.info), "hidden");
    }

    private void Dress(Showing s)
    {
        // With no creatives configured, a built-in one is used and no random draw is spent.
        var c = creatives.Length > 0 ? creatives[_rng.Next(creatives.Length)] : new AdCreative("Play Free", "A new game", "PLAY", Color.Hex("#6C3CE0"), Color.Hex("#FFC83D"), ImageShape.Star);
        if (img_Background != null) { img_Background.color = c.color; img_Background.gradientBottom = Color.Lerp(c.color, Color.black, 0.55f); }
        if (img_Art != null) { img_Art.shape = c.art; }
        if (txt_Headline != null) txt_Headline.text = c.title;
        if (txt_Tagline != null) txt_Tagline.text = c.tagline;
        if (txt_Cta != null) txt_Cta.text = c.callToAction;
        if (btn_Cta != null) { var face = btn_Cta.GetComponent<Image>(); if (face != null) face.color = c.accent; }
        if (txt_Sponsor != null) txt_Sponsor.text = "Sponsored · " + s.info.networkName;
        obj_RewardBar?.SetActive(s.kind == AdKind.Rewarded);
        // Forces the first count of this card to be written even if the previous card stopped on
        // the same number.
        _lastWhole = -1;
    }

    private void ShowCountdown(Showing s, float left, float length)
    {
        // A rewarded card offers its close button from the start; an interstitial only after its
        // countdown.
        bool closeNow = s.kind == AdKind.Rewarded || s.countdownDone;
        if (btn_Close != null && btn_Close.gameObject.activeSelf != closeNow) btn_Close.gameObject.SetActive(closeNow);
        // The rewarded card counts down in its reward bar; the disc belongs to the interstitial.
        bool counting = !s.countdownDone && s.kind == AdKind.Interstitial;
        if (obj_Countdown != null && obj_Countdown.activeSelf != counting) obj_Countdown.SetActive(counting);
        // The ring empties while the reward bar fills: with 2 of 5 seconds left, the ring stands
        // at 0.4 and the bar at 0.6.
        if (img_CountdownRing != null) img_CountdownRing.fillAmount = length > 0 ? left / length : 0f;
        if (slider_Reward != null) slider_Reward.value = length > 0 ? 1f - left / length : 1f;
        // Rounded up, so 2.3 seconds left reads 3, and 0 appears only when the time is really
        // over.
        int whole = (int)MathF.Ceiling(left);
        // The ring and bar move on every call, but the texts below are rebuilt only when the whole
        // second changes.
        if (whole == _lastWhole) return;
        _lastWhole = whole;
        if (txt_Countdown != null) txt_Countdown.text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txt_RewardStatus != null && s.kind == AdKind.Rewarded)
            txt_RewardStatus.text = s.countdownDone ? "Reward granted! Close the ad to collect it." : $"Reward in {whole} s";
    }

    /// <summary>The card's close button: ends the ad (a rewarded one closed before its count ends pays nothing).</summary>
    public void Close()
    {
        // Only leaves a request; RunCard sees it on its next pass, hides the card and raises
        // Hidden.
        if (canClose) _showing!.closeRequested = true;
    }

    /// <summary>A press on the card's picture or its call to action.</summary>
    public void ClickCard()
    {
        var s = _showing;
        if (s == null) return;
        Raise(() => s.events.Clicked(s.unit, s.info), "clicked");
    }

    private void ClickBanner()
    {
        if (!_bannerShowing || _bannerUnit == null) return;
        var unit = _bannerUnit;
        // The info carries just the unit and kind; network and revenue are drawn afresh at each
        // refresh and not kept.
        Raise(() => _banner.Clicked(unit, new AdInfo { adUnitIdentifier = unit, kind = AdKind.Banner }), "banner clicked");
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // One banner is remembered at a time: creating another replaces the id, and calls that
        // name the old one are then ignored or refused.
        _bannerUnit = adUnitId ?? "";
        if (rect_Banner != null)
        {
            // The anchors span the full width at height 1 (top) or 0 (bottom), and the pivot sits
            // on the same edge, so the strip extends inwards from the screen's border.
            float y = position == BannerPosition.TopCenter ? 1f : 0f;
            rect_Banner.anchorMin = new System.Numerics.Vector2(0f, y);
            rect_Banner.anchorMax = new System.Numerics.Vector2(1f, y);
            rect_Banner.pivot = new System.Numerics.Vector2(0.5f, y);
            rect_Banner.anchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (img_BannerBack != null && adUnitId == _bannerUnit) img_BannerBack.color = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (_bannerUnit == null || adUnitId != _bannerUnit)
        {
            Host.Log.Warning("Ad simulator: no banner was created for that ad unit");
            return;
        }
        // Prevents a second refresh routine, which would pay revenue twice for one banner.
        if (_bannerShowing) return;
        _bannerShowing = true;
        obj_Banner?.SetActive(true);
        _bannerRoutine = StartRoutine(RefreshBanner(adUnitId));
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit) return;
        _bannerShowing = false;
        obj_Banner?.SetActive(false);
        // Clearing the flag alone is not enough: if the banner were shown again within the
        // 30-second wait, the old routine would wake, find the flag set and run beside the new
        // one.
        StopRoutine(_bannerRoutine);
        _bannerRoutine = null;
    }

    /// <summary>
    /// Pays revenue one frame after the banner is shown and then every 30 seconds. A pass that
    /// finds no network or no initialised service is skipped, and the next check comes a full
    /// interval later.
    /// </summary>
    private IEnumerator RefreshBanner(string unit)
    {
        yield return null;
        while (_bannerShowing)
        {
            if (Host.Application.internetReachability != NetworkReachability.NotReachable && IsInitialized)
            {
                var c = creatives.Length > 0 ? creatives[_rng.Next(creatives.Length)] : null;
                // Without creatives the strip keeps its current look, and the revenue below is
                // still paid.
                if (c != null)
                {
                    if (txt_BannerTitle != null) txt_BannerTitle.text = c.title;
                    if (txt_BannerLine != null) txt_BannerLine.text = c.tagline;
                    if (img_BannerIcon != null) { img_BannerIcon.shape = c.art; }
                }
                var info = NewInfo(AdKind.Banner, unit);
                Raise(() => _banner.RevenuePaid(unit, info), "banner revenue paid");
            }
            yield return new WaitForSecondsRealtime(BannerRefreshSeconds);
        }
    }

    private IEnumerator Later(Action action, string what)
    {
        yield return null;
        Raise(action, what);
    }

    // A handler that throws is the game's fault, not the ad's: it is logged and the simulator carries on.
    private void Raise(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Host.Log.Error($"Ad simulator: the {what} handler failed: {e}"); }
    }

    /// <summary>
    /// Exactly 86 letters, digits, underscores or hyphens. The \z matters, because $ would also
    /// accept a key followed by a line break.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_-]{86}\z")]
    private static partial Regex SdkKeyForm();

    /// <summary>
    /// A unit is idle, loading or ready, never both of the last two: Load marks it loading, LoadAd
    /// makes it ready or idle again, and Show returns it to idle.
    /// </summary>
    private sealed class Unit
    {
        public readonly AdKind kind;
        public readonly string id;
        public bool loading;
        public AdInfo? ready;
        public Unit(AdKind kind, string id) { this.kind = kind; this.id = id; }
    }

    /// <summary>
    /// The state of one card, shared between its routine and the buttons. RunCard sets
    /// countdownDone and Close sets closeRequested; neither is ever set back, as each Show makes a
    /// new object.
    /// </summary>
    private sealed class Showing
    {
        public readonly AdKind kind;
        public readonly string unit;
        public readonly AdInfo info;
        public readonly AdEvents events;
        public bool countdownDone, closeRequested;
        public Showing(AdKind kind, string unit, AdInfo info, AdEvents events)
        {
            this.kind = kind;
            this.unit = unit;
            this.info = info;
            this.events = events;
        }
    }
}
