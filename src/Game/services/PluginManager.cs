using System.Collections;
using Engine;
using Game.Core;

namespace Game.Services;

/// <summary>
/// Starts the outside services in a fixed order at boot and runs the first-open sequence that the
/// loading screen waits for. One instance, kept across scene loads.
/// </summary>
public sealed class PluginManager : Singleton<PluginManager>
{
    /// <summary>Ask for privacy consent at first open.</summary>
    public bool isCDPR_CCPA;
    public bool isFirstOpen_Done;
    private bool isNoWait_RemoteConfig;

    // Feature switches kept for the remote configuration; the game reads none of them.
    public bool AOA_FirstOpen;
    public bool AOA_SessionStart = true;
    public bool AOA_SwitchApps = true;
    public long AOA_SwitchApps_Seconds = 15;
    public long Level_PopupTurnOnInternet = 2;
    public bool isShowBooster = true;
    public long timeOffer = 180;
    public bool FreeChar_Loading = true;
    public bool TryFree_FormHome = true;
    public long GoldOffer_Shop = 300;
    public bool PopupFail_ButtonHomeOnTop = true;
    public long Setting_BtnHome = 2;
    public bool isHideQuickPlay;
    public long ShowInter_ByEndgame = 2;
    public long ShowInter_ByWin = 2;
    public long NodeStart_WinAll = 5;
    public long NodeIncease_WinAll = 1;
    public long Capping_Inter = 25;

    /// <summary>The analytics start-up (its check may finish on another thread).</summary>
    public Action? initAnalytics;
    /// <summary>The consent component's start: country detection.</summary>
    public Action? initConsent;
    /// <summary>The ad mediation client's start.</summary>
    public Action? initAds;
    /// <summary>Shows the consent question; <see cref="consentComplete"/> reports when it has been answered.</summary>
    public Action? showConsent;
    public Func<bool> consentComplete = static () => true;
    /// <summary>True once the remote configuration has been fetched.</summary>
    public Func<bool> remoteConfigReady = static () => false;
    /// <summary>Sets the analytics user properties once per launch, after the consent decision.</summary>
    public Action? setUserProperties;

    protected override void Awake()
    {
        // A newcomer while one lives is destroyed by the base; only the one registered is kept across loads.
        bool newcomer = Exists;
        base.Awake();
        if (!newcomer) Host.DontDestroyOnLoad(gameObject);
    }

    public void InitAll()
    {
        Host.Log.Warning("PluginManager_InitAll");
        StartRoutine(StartUp());
    }

    public void FirstOpen()
    {
        Host.Log.Warning("PluginManager_FirstOpen");
        StartRoutine(FirstOpenSequence());
    }

    private IEnumerator StartUp()
    {
        initAnalytics?.Invoke();
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        if (isCDPR_CCPA) initConsent?.Invoke();
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        initAds?.Invoke();
    }

    private IEnumerator FirstOpenSequence()
    {
        Timer.Schedule(this, 3f, () => isNoWait_RemoteConfig = true);
        if (isCDPR_CCPA)
        {
            showConsent?.Invoke();
            yield return new WaitUntil(consentComplete);
        }
        yield return new WaitUntil(() => remoteConfigReady() || isNoWait_RemoteConfig);
        setUserProperties?.Invoke();
        isFirstOpen_Done = true;
    }
}
