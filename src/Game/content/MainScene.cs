using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content.UI;
using Game.Core;
using Game.Flow;
using Game.Services;
using Game.Content.Soldiers;
using static Game.Content.UI.UiBuild;

namespace Game.Content;

/// <summary>The scene where levels are played: camera, light world, HUD layers and the fade cover.</summary>
public static class MainScene
{
    public static void Build(EngineHost host, GameOptions options)
    {
        EnsureManagers(host);
        Sounds.SoundRig.Build(host);

        var cam = host.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Palette.SkyTop;
        camera.fieldOfView = 55;
        cam.transform.position = new Vector3(0, 9, -12);
        cam.transform.eulerAngles = new Vector3(35, 0, 0);

        // The level brings its own ground, road and scenery; the run half adds the crowd and its camera.
        var run = RunScene.Build(host, options, camera);
        run.player.showPopupLose = () => { if (SceneController.Exists) SceneController.ins.ShowPopupLose(); };

        var sc = host.CreateObject("SceneController").AddComponent<SceneController>();
        var formCanvas = Canvas(host, "CanvasForm", 0);
        sc.canvasForm = formCanvas;
        sc.cgForm = formCanvas.gameObject.AddComponent<CanvasGroup>();
        var popupCanvas = Canvas(host, "CanvasPopup", 20);
        sc.canvasPopup = popupCanvas;
        sc.cgPopup = popupCanvas.gameObject.AddComponent<CanvasGroup>();
        sc.levelManager = run.levelManager;
        Hud.GoldCounter.Build(host, sc);
        SceneChrome.AddBlockerAndFade(host, sc);
        if (options.popup != null) sc.gameObject.AddComponent<PopupOnStart>().popup = options.popup;
    }

    /// <summary>
    /// A developer start straight into this scene has no loading scene before it: make the managers
    /// that boot would have made, load the record, and skip the boot sequence.
    /// </summary>
    private static void EnsureManagers(EngineHost host)
    {
        if (GameManager.Exists) return;
        var managers = host.CreateObject("GameManager");
        managers.AddComponent<DontDestroyObject>();
        var dm = managers.AddComponent<DataManager>();
        managers.AddComponent<Enums>();
        var gm = managers.AddComponent<GameManager>();
        gm.runBoot = false;
        gm.currentScene = Scene.Main;
        gm.isLoadedFirstOpen = true;
        gm.soldiersMeleeData = SoldierDataSource.soldiersMeleeData;
        gm.soldiersRangeData = SoldierDataSource.soldiersRangeData;
        Popups.PopupTemplates.Assign(gm);
        host.CreateObject("PluginManager").AddComponent<PluginManager>();
        managers.AddComponent<DataLoader>().dataManager = dm;
    }

    /// <summary>Loads the record when the managers were made by this scene instead of the boot.</summary>
    private sealed class DataLoader : Behaviour
    {
        public DataManager? dataManager;
        protected override void Awake() => dataManager?.LoadData();
    }
}
