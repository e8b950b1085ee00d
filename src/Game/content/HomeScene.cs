/*
 * Assembles the advert test screen in code, object by object. Build makes the managers available,
 * then adds the camera, the SceneController and its two canvases, and BuildForm fills the form
 * canvas. The SceneController is the shared hub: canvases, groups and the advert notice are stored
 * in its fields, and it goes last to SceneChrome for the blocker and fade.
 */
using Engine;
using Engine.UI;
using Game.Content.Ads;
using Game.Content.Popups;
using Game.Content.UI;
using Game.Core;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content;

/// <summary>The developer scene: the home form with its advert test buttons. The game itself never loads it.</summary>
public static class HomeScene
{
    public static void Build(EngineHost host, GameOptions options)
    {
        // Comes first so that the managers are in place before the SceneController and FormHome
        // components are added.
        DeveloperStart.EnsureManagers(host, options, Scene.Home);
        var cam = host.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = Palette.Night;

        var sc = host.CreateObject("SceneController").AddComponent<SceneController>();
        var formCanvas = Canvas(host, "CanvasForm", 0);
        sc.canvasForm = formCanvas;
        sc.cgForm = formCanvas.gameObject.AddComponent<CanvasGroup>();
        // Order 20 against the form's 0 puts popups in front of the form.
        var popupCanvas = Canvas(host, "CanvasPopup", 20);
        sc.canvasPopup = popupCanvas;
        sc.cgPopup = popupCanvas.gameObject.AddComponent<CanvasGroup>();
        BuildForm(formCanvas.transform);
        sc.obj_RewardAdsNotAvailable = AdNoticeLayout.Build(host);
        SceneChrome.AddBlockerAndFade(host, sc);
    }

    private static void BuildForm(Transform canvas)
    {
        var root = Layer(canvas, "FormHome");
        Image(root, Palette.Night).gradientBottom = Palette.NightLight;
        // Added before the buttons because their presses are bound to this instance's methods.
        var form = root.gameObject.AddComponent<FormHome>();

        var badge = Rect(root.transform, "Badge", V(0.5f, 0.83f), V(0, 0), V(240, 240));
        var disc = Image(badge, Palette.Gold, ImageShape.Circle);
        disc.outlineColor = Palette.White;
        disc.outlineWidth = 10;
        disc.shadowColor = Palette.Shade;
        Image(Rect(badge.transform, "Icon", V(0.5f, 0.5f), V(0, 0), V(150, 150)), Palette.White, ImageShape.Video);
        var title = Label(root.transform, "Title", "ADS TEST", V(0.5f, 0.72f), V(0, 0), V(1000, 170), 140, Palette.White);
        title.bold = true;
        title.outlineColor = Palette.Ink;
        title.outlineWidth = 8;
        title.shadowColor = Palette.Shade;
        Label(root.transform, "Subtitle", "Developer form: try every advert path", V(0.5f, 0.665f), V(0, 0), V(1000, 70), 44, Palette.Cream);

        // The three buttons stand 210 units apart (110, -100, -310) and share the status panel's
        // width of 820.
        PopupFrame.BigButton(root.transform, "BtnLoadReward", "home.load_reward", Palette.Green, V(0, 110), 820, form.BtnLoadReward, ImageShape.Video);
        PopupFrame.BigButton(root.transform, "BtnLoadInter", "home.load_inter", Palette.Blue, V(0, -100), 820, form.BtnLoadInter, ImageShape.Play);
        PopupFrame.BigButton(root.transform, "BtnLoadBanner", "home.show_banner", Palette.GoldDark, V(0, -310), 820, form.BtnLoadBanner, ImageShape.Star);

        var panel = Rect(root.transform, "Status", V(0.5f, 0.5f), V(0, -600), V(820, 300));
        var back = Image(panel, new Color(0, 0, 0, 0.35f), ImageShape.RoundedRect, 40);
        back.outlineColor = Palette.White.WithAlpha(0.2f);
        back.outlineWidth = 4;
        // Kept in the form's field so that FormHome can reach the text; the wording here is only
        // the starting text. At 740 by 270 it leaves 40 units at each side of the 820 by 300
        // panel, and 15 above and below.
        form.txt_Status = Label(panel.transform, "Text", "Rewarded: loading…", V(0.5f, 0.5f), V(0, 0), V(740, 270), 44, Palette.White, TextAlignment.MiddleLeft);
        form.txt_Status.lineSpacing = 1.1f;
    }
}
