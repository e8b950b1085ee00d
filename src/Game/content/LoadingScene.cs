/*
 * Builds the start-up screen and the objects behind it in code. Build puts up the splash, creates
 * the managers around one shared services object, then adds the SceneController with the loading
 * form. BuildSplash and BuildLoadingForm each return what they made, so that Build can hand it to
 * its user: the splash to GameManager, the form to SceneController. The order matters, since later
 * steps take the splash, services and managers made by earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Content.UI;
using Game.Core;
using Game.Flow;
using Game.Services;
using Game.Content.Soldiers;
using static Game.Content.UI.UiBuild;

namespace Game.Content;

/// <summary>
/// The first scene: the managers that live for the whole run, the splash picture, the loading form
/// with its bar, the input blocker and the black fade cover.
/// </summary>
public static class LoadingScene
{
    public static void Build(EngineHost host, GameOptions options)
    {
        // Clears to the same night colour that the loading form's gradient starts from.
        var cam = host.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = Palette.Night;

        // Splash first so the managers' creation step can show it.
        var splashCanvas = Canvas(host, "CanvasSplash", 50);
        var splash = BuildSplash(splashCanvas.transform);

        // Made once and passed on, so that the cheat flag, the privacy flag, the service managers
        // and the consent layout all draw on the same settings.
        var services = Ads.ServiceSetup.Services(host, options);
        var managers = host.CreateObject("GameManager");
        // Marks the object that carries DataManager, Enums and GameManager to outlive this scene,
        // because later scenes use the same instances.
        managers.AddComponent<DontDestroyObject>();
        var dm = managers.AddComponent<DataManager>();
        managers.AddComponent<Enums>();
        var gm = managers.AddComponent<GameManager>();
        gm.obj_SplashScreen = splash;
        gm.soldiersMeleeData = SoldierDataSource.soldiersMeleeData;
        gm.soldiersRangeData = SoldierDataSource.soldiersRangeData;
        gm.isCheat = services.settings.isCheat;
        Popups.PopupTemplates.Assign(gm);

        host.CreateObject("PluginManager").AddComponent<PluginManager>().isCDPR_CCPA = services.settings.isCDPR_CCPA;
        // Needs both the data and the game manager, so it can run only after they have been added
        // above.
        Ads.ServiceSetup.EnsureManagers(host, services, dm, gm);
        Ads.ConsentLayout.Build(host, services);
        Sounds.SoundRig.Build(host);
        // The loading music starts with the loading bar.
        gm.LoadingPhaseStarted += () => { if (SoundManager.Exists) SoundManager.ins.ReloadMusic(); };

        // Only a form canvas is assigned in this method; unlike the home scene, it creates no
        // popup canvas.
        var sc = host.CreateObject("SceneController").AddComponent<SceneController>();
        var formCanvas = Canvas(host, "CanvasForm", 0);
        sc.canvasForm = formCanvas;
        sc.cgForm = formCanvas.gameObject.AddComponent<CanvasGroup>();
        sc.formLoading = BuildLoadingForm(formCanvas.transform);
        SceneChrome.AddBlockerAndFade(host, sc);
    }

    private static GameObject BuildSplash(Transform canvas)
    {
        var root = Layer(canvas, "SplashScreen");
        // The full-layer white image takes raycasts, so while the splash is active, presses stop
        // here and do not reach the form canvas, which has the lower order (0 against 50).
        Image(root, Palette.White, raycast: true);
        var badge = Rect(root.transform, "Badge", V(0.5f, 0.5f), V(0, 140), V(360, 360));
        Image(badge, Palette.Blue, ImageShape.Circle);
        var shield = Rect(badge.transform, "Shield", V(0.5f, 0.5f), V(0, 0), V(200, 220));
        Image(shield, Palette.White, ImageShape.Shield);
        // Created after the shield, so that it is drawn on top of it; both are children of the
        // badge and move with it.
        var sword = Rect(badge.transform, "Sword", V(0.5f, 0.5f), V(0, 0), V(150, 150));
        Image(sword, Palette.Gold, ImageShape.Sword);
        Label(root.transform, "Studio", "SMALL CROWD STUDIO", V(0.5f, 0.5f), V(0, -150), V(900, 90), 58, Palette.Ink);
        Words(root.transform, "Tagline", "loading.tagline", V(0.5f, 0.5f), V(0, -230), V(900, 60), 38, Palette.Gray);
        return root.gameObject;
    }

    private static FormLoading BuildLoadingForm(Transform canvas)
    {
        var root = Layer(canvas, "FormLoading");
        // Night sky brightening towards the horizon.
        Image(root, Palette.Night).gradientBottom = Palette.NightLight;

        var title = Rect(root.transform, "Title", V(0.5f, 0.72f), V(0, 0), V(1000, 420));
        // The two words are offset by 90 and -100, which is 190 apart and equal to their font
        // size, so the lines sit close without overlapping.
        var crowd = Label(title.transform, "Crowd", "CROWD", V(0.5f, 0.5f), V(0, 90), V(1000, 200), 190, Palette.Gold);
        var merge = Label(title.transform, "Merge", "MERGE", V(0.5f, 0.5f), V(0, -100), V(1000, 200), 190, Palette.White);
        foreach (var t in new[] { crowd, merge })
        {
            t.outlineColor = Palette.Ink;
            t.outlineWidth = 8;
            t.shadowColor = Palette.Shade;
        }

        // Discs of 180 at -240, 0 and 240 leave gaps of 60 and span 660, inside the 720 wide row.
        var icons = Rect(root.transform, "Icons", V(0.5f, 0.5f), V(0, 40), V(720, 200));
        Icon(icons.transform, ImageShape.Sword, -240, Palette.Red);
        Icon(icons.transform, ImageShape.Shield, 0, Palette.Blue);
        Icon(icons.transform, ImageShape.Bow, 240, Palette.Green);

        var tip = Words(root.transform, "Tip", "loading.tip", V(0.5f, 0.24f), V(0, 0), V(940, 120), 44, Palette.Cream);
        // A tip wider than 940 units breaks into a second line; two lines at size 44 fit the
        // height of 120.
        tip.wrap = true;

        // The bar, its caption and the percentage share the anchor at 0.15 of the height, so they
        // stay together on any screen shape. To move the group, change all three.
        var bar = Bar(root.transform, "LoadingBar", V(0.5f, 0.15f), V(0, 0), V(820, 64), Palette.Shade, Palette.Gold);
        var loadingText = Words(root.transform, "Loading", "loading.loading", V(0.5f, 0.15f), V(-300, 80), V(300, 60), 40, Palette.White, TextAlignment.MiddleLeft);
        loadingText.raycastTarget = false;
        var pct = Label(root.transform, "Percent", "0%", V(0.5f, 0.15f), V(300, 80), V(300, 60), 40, Palette.White, TextAlignment.MiddleRight);

        // The form drives the bar and the percentage through these references. Its easing curve is
        // pinned at 0 and 1, so progress begins empty and ends full; in between it runs ahead of
        // time, standing at 0.55 when 0.35 of the time has passed.
        var form = root.gameObject.AddComponent<FormLoading>();
        form.sliderLoading = bar;
        form.txt_Percent = pct;
        // Quick start, a steady middle, and a short settle at the end.
        form.loadingEase = new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(0.35f, 0.55f, 0.9f, 0.9f), new Keyframe(1, 1, 0.4f, 0));
        return form;
    }

    /// <summary>
    /// Draws a white glyph of 110 on a coloured disc of 180. The shape both selects the glyph and
    /// names the object, so Sword gives "SwordIcon"; x is the offset from the parent's centre.
    /// </summary>
    private static void Icon(Transform parent, ImageShape shape, float x, Color disc)
    {
        var rt = Rect(parent, shape + "Icon", V(0.5f, 0.5f), V(x, 0), V(180, 180));
        var back = Image(rt, disc, ImageShape.Circle);
        back.shadowColor = Palette.Shade;
        back.outlineColor = Palette.White;
        back.outlineWidth = 6;
        var inner = Rect(rt.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(110, 110));
        Image(inner, Palette.White, shape);
    }
}
