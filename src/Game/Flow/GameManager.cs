using System.Collections;
using Engine;
using Game.Core;
using Game.Services;

namespace Game.Flow;

/// <summary>
/// Boots the game in the loading scene (record, services, splash, loading bar, first-open work) and
/// switches scenes. Lives for the whole run.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Level chosen in the developer menu; -1 plays the saved level.</summary>
    public int level = -1;
    public bool isRemoveInterAds;
    public bool isRemoveBannerAds;
    public bool isRemoveRewardAds;
    public bool isRemoveAllAds;
    public bool isIOS;
    public bool isFormLoading_ProccessDone;
    public bool isLoadedFirstOpen;
    /// <summary>Development switch, honoured only inside the editor.</summary>
    public bool isSkipLoading;
    public Scene currentScene = Scene.Loading;
    public bool isCheat;
    public bool isHideUI;
    public GameObject? obj_SplashScreen;
    /// <summary>The soldier templates by level of each type; the boot fills them from the soldier catalogue.</summary>
    public Game.Run.Soldiers.SoldierData? soldiersMeleeData, soldiersRangeData;
    /// <summary>The popups of the game with their templates (from the registry); each scene makes its own copy of one the first time it opens it.</summary>
    public IReadOnlyList<Game.Flow.Popups.PopupKind> popups = Array.Empty<Game.Flow.Popups.PopupKind>();

    /// <summary>
    /// When false the boot sequence does not run (a developer start straight into the main scene,
    /// where the managers are made by that scene instead of the loading scene).
    /// </summary>
    public bool runBoot = true;

    protected override void Awake()
    {
        base.Awake();
        Host.Log.Warning("Awake_GameManager");
        var platform = Host.Application.platform;
        isIOS = platform is "IPhonePlayer" or "OSXPlayer" or "OSXEditor";
        Host.Application.vSyncCount = 0;
        Host.Application.targetFrameRate = Constants.FRAME_RATE;
        obj_SplashScreen?.SetActive(true);
    }

    protected override void Start()
    {
        if (runBoot) StartRoutine(Boot());
    }

    private IEnumerator Boot()
    {
        Host.Log.Warning("Start_GameManager_0");
        DataManager.ins.LoadData();
        if (isSkipLoading && Host.Application.isEditor)
        {
            PluginManager.ins.InitAll();
            obj_SplashScreen?.SetActive(false);
            StartLoadingPhase();
        }
        else
        {
            yield return new WaitForSeconds(0.1f);
            PluginManager.ins.InitAll();
            yield return new WaitForSeconds(3f);
            obj_SplashScreen?.SetActive(false);
            yield return new WaitForSeconds(0.5f);
            StartLoadingPhase();
            yield return new WaitUntil(() => PluginManager.ins.isFirstOpen_Done);
        }
        Host.Log.Warning("Start_GameManager_2");
        Host.Log.Warning("Start_GameManager_3");
        yield return new WaitUntil(() => isFormLoading_ProccessDone);
        Host.Log.Warning("Start_GameManager_4");
        isLoadedFirstOpen = true;
        DataManager.ins.SaveData();
        yield return new WaitForSeconds(0.1f);
        ChangeScene(Scene.Main);
    }

    private void StartLoadingPhase()
    {
        SceneController.ins.formLoading?.StartProcess();
        LoadingPhaseStarted?.Invoke();
        PluginManager.ins.FirstOpen();
        if (!isRemoveBannerAds && DataManager.ins.gameSave.allLevelWin >= 2) BannerReloadRequested?.Invoke();
        Host.Log.Warning("Start_GameManager_1");
    }

    /// <summary>Raised when the loading phase starts (the loading music starts here).</summary>
    public event Action? LoadingPhaseStarted;

    /// <summary>Raised when boot asks for the banner to be reloaded (players past their first win), and when the developer popup switches it.</summary>
    public event Action? BannerReloadRequested;

    /// <summary>Asks for the banner to be shown or hidden again after its switch changed.</summary>
    public void RequestBannerReload() => BannerReloadRequested?.Invoke();

    /// <summary>Shows an interstitial advert for a placement, with no completion action and no skip; set by the ad manager.</summary>
    public Action<string>? showInterstitial;

    /// <summary>Fades to black and loads <paramref name="scene"/>, dropping every running animation first.</summary>
    public void ChangeScene(Scene scene)
    {
        Host.Tweens.KillAll();
        currentScene = scene;
        var name = scene.ToString();
        SceneController.ins.FadeOut(() => Host.Scenes.LoadSceneAsync(name));
    }
}
