/*
 * Assembles the play scene in one pass: managers and sound, the camera, the run, the
 * SceneController with its canvases, then the HUD and the top layers. The run and the HUD are
 * built apart and joined here by delegates, so the run can ask for popups and HUD panels through
 * callbacks. Order matters because steps consume earlier results: the run takes the camera, and
 * the gold counter and HUD take the controller.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content.UI;
using Game.Core;
using Game.Flow;
using Game.Services;
using Game.Content.Soldiers;
using static Game.Content.UI.UiBuild;
using Game.Flow.Popups;

namespace Game.Content;

/// <summary>The scene where levels are played: camera, light world, HUD layers and the fade cover.</summary>
public static class MainScene
{
    public static void Build(EngineHost host, GameOptions options)
    {
        DeveloperStart.EnsureManagers(host, options, Scene.Main);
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
        // Set before the controller below is created, which works because the lambda looks up
        // SceneController.ins only when it is called; with no controller, the call does nothing.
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
        sc.obj_RewardAdsNotAvailable = Ads.AdNoticeLayout.Build(host);
        var form = Hud.HudLayout.Build(host, sc, camera);
        run.levelManager.formMainWin = form.Win;
        run.levelManager.showPopupEndLevel = won => { if (SceneController.Exists) SceneController.ins.ShowPopupEndLevel(won); };
        run.player.showBattlePanel = form.ShowBattlePanel;
        run.player.collectKey = form.CollectKey;
        SceneChrome.AddBlockerAndFade(host, sc);
        // Goes last, when the canvases, HUD and callbacks that a popup may rely on are in place; a
        // null option adds no component.
        if (options.popup != null) sc.gameObject.AddComponent<PopupOnStart>().popup = options.popup;
    }
}
