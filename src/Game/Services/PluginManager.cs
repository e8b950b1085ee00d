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

    protected override void Awake()
    {
        // A newcomer while one lives is destroyed by the base; only the one registered is kept across loads.
        bool newcomer = Exists;
        base.Awake();
        if (!newcomer) Host.DontDestroyOnLoad(gameObject);
    }

    // Consent is asked only when a consent dialog was built; without one there is nobody to ask.
    private CDPR_CCPA? Consent
    {
        get
        {
            var c = CDPR_CCPA.ins;
            if (c == null) Host.Log.Error("Lỗi null  'CDPR_CCPA' ");
            return c;
        }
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
        if (FirebaseManager.Exists) FirebaseManager.ins.Init();
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        if (isCDPR_CCPA) Consent?.Init();
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        if (MaxManager.Exists) MaxManager.ins.Init();
    }

    private IEnumerator FirstOpenSequence()
    {
        Timer.Schedule(this, 3f, () => isNoWait_RemoteConfig = true);
        if (isCDPR_CCPA)
        {
            var consent = Consent;
            if (consent != null)
            {
                consent.ShowPopup();
                yield return new WaitUntil(() => consent.isComplete || !Alive(consent));
            }
        }
        var firebase = FirebaseManager.Exists ? FirebaseManager.ins : null;
        yield return new WaitUntil(() => (firebase != null && firebase.is_remote_config_success) || isNoWait_RemoteConfig);
        firebase?.StartGame_UserProperty();
        isFirstOpen_Done = true;
    }
}
