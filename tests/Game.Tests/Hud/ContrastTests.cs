using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Hud;

/// <summary>
/// Every text of the HUD and of every popup against what is drawn behind it, worked out from the layout:
/// the images under the text (its ancestors, and earlier siblings of them that cover its centre), blended
/// from the first opaque one up. Text over the 3D scene has no known backing: its outline stands in for it,
/// and without one the scene is taken as white or black, whichever is worse. Body text needs 4.5 : 1, large
/// bold titles 3 : 1.
/// </summary>
public class ContrastTests
{
    public const float BodyRatio = 4.5f, TitleRatio = 3f, TitleSize = 84f;

    [Fact]
    public void EveryShownTextStandsOutFromWhatLiesBehindIt()
    {
        using var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = nameof(Scene.Main) });
        Assert.True(fx.host.RunUntil(() => SceneController.Exists && SceneController.ins.formMain != null, 10f));
        fx.host.RunSeconds(1f);
        var sc = SceneController.ins;
        var form = sc.formMain!;
        var failures = new List<string>();

        Scan(fx.host, "start panel", failures);
        form.obj_Battle!.SetActive(true);
        Scan(fx.host, "arena panel", failures);
        form.obj_Battle.SetActive(false);

        var opens = new (string name, Action open)[]
        {
            ("settings", sc.ShowPopupSetting),
            ("no internet", sc.ShowPopupNoInternet),
            ("example", sc.ShowPopupExample),
            ("roster", sc.ShowPopupAllCharacter),
            ("new soldier", () => sc.ShowPopupNewCharacter(SoldierType.Melee, 2)),
            ("lucky spin", sc.ShowPopupLuckySpin),
            ("lucky box", sc.ShowPopupLuckyBox),
            ("extra coin", sc.ShowPopupExtraCoin),
            ("victory", () => sc.ShowPopupEndLevel(true)),
            ("defeat", () => sc.ShowPopupEndLevel(false)),
            ("lose", sc.ShowPopupLose),
        };
        foreach (var (name, open) in opens)
        {
            open();
            fx.host.RunSeconds(1.5f);
            var top = sc.canvasPopup!.transform.GetChild(sc.canvasPopup.transform.childCount - 1);
            Scan(fx.host, name, failures, top);
            top.gameObject.SetActive(false);
        }
        // Every screen was looked at, not only the first.
        Assert.True(_checked > 80, $"only {_checked} texts were checked");
        Assert.True(failures.Count == 0, "texts too faint for what lies behind them:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void TheLoadingScreensTextsStandOutToo()
    {
        using var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir });
        fx.host.RunSeconds(0.5f);
        var failures = new List<string>();
        Scan(fx.host, "loading", failures);
        Assert.True(_checked >= 6, $"only {_checked} texts were checked");
        Assert.True(failures.Count == 0, "texts too faint for what lies behind them:\n" + string.Join("\n", failures));
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#FFFFFF", "#FFFFFF", 1f)]
    [InlineData("#FFFFFF", "#27AE60", 2.87f)]
    [InlineData("#8A8FA3", "#F3E2BC", 2.51f)]
    public void TheRatioIsTheUsualOne(string a, string b, float ratio) =>
        Assert.Equal(ratio, Ratio(Color.Hex(a), Color.Hex(b)), 2);

    private int _checked;

    private void Scan(EngineHost host, string screen, List<string> failures, Transform? under = null)
    {
        host.UI.Refresh();
        foreach (var text in host.FindObjectsOfType<Text>())
        {
            if (string.IsNullOrWhiteSpace(text.text) || text.color.a < 0.05f || !text.enabled) continue;
            if (under != null && !Below(text.transform, under)) continue;
            if (under == null && InPopup(text.transform)) continue;
            if (Disabled(text.transform)) continue;
            var rt = text.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var centre = rt.GetScreenRect().center;
            float worst = float.MaxValue;
            foreach (var back in Backings(text, centre))
                worst = MathF.Min(worst, Ratio(Over(text.color, back), back));
            _checked++;
            float need = text.bold && text.fontSize >= TitleSize ? TitleRatio : BodyRatio;
            if (worst < need)
                failures.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: \"{text.text}\" ({Path(text.transform)}) {worst:0.00} : 1, needs {need}"));
        }
    }

    /// <summary>The colours the text may be drawn over: one, or two where a gradient or the unknown scene leaves a range.</summary>
    private static List<Color> Backings(Text text, Vector2 centre)
    {
        // The images under the text, outermost first.
        var layers = new List<Image>();
        var chain = new List<Transform>();
        for (var t = text.transform.parent; t != null; t = t.parent) chain.Add(t);
        chain.Reverse();
        for (int i = 0; i < chain.Count; i++)
        {
            var t = chain[i];
            if (t.gameObject.GetComponent<Image>() is { } own && own.enabled && Covers(own, centre)) layers.Add(own);
            var next = i + 1 < chain.Count ? chain[i + 1] : text.transform;
            for (int c = 0; c < t.childCount && t.GetChild(c) != next; c++)
                CollectCovering(t.GetChild(c), centre, layers);
        }
        int start = layers.FindLastIndex(l => l.color.a >= 0.98f);
        var bases = new List<Color>();
        if (start < 0)
        {
            if (text.outlineColor.a > 0.5f && text.outlineWidth >= 3f) return new List<Color> { text.outlineColor };
            bases.Add(Color.white);
            bases.Add(Color.black);
        }
        else
        {
            var img = layers[start];
            bases.Add(img.color);
            if (img.gradientBottom is Color bottom) bases.Add(bottom);
        }
        var result = new List<Color>();
        foreach (var b in bases)
        {
            var c = b;
            for (int i = start + 1; i < layers.Count; i++) c = Over(layers[i].color, c);
            result.Add(c);
        }
        return result;
    }

    // Shown images of a subtree drawn before the text's branch that cover the text's centre.
    private static void CollectCovering(Transform t, Vector2 centre, List<Image> layers)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.GetComponent<Image>() is { } img && img.enabled && Covers(img, centre)) layers.Add(img);
        for (int c = 0; c < t.childCount; c++) CollectCovering(t.GetChild(c), centre, layers);
    }

    private static bool Covers(Image img, Vector2 p)
    {
        if (img.color.a < 0.02f) return false;
        if (img.shape is not (ImageShape.Rect or ImageShape.RoundedRect or ImageShape.Circle)) return false;
        var rt = img.gameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        // The rectangle as drawn, turned with its parents.
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        // An empty rectangle (a bar filled to nothing) covers nothing.
        if (MathF.Abs(Side(c[0], c[1], c[2])) < 1f) return false;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var d = c[(i + 2) % 4];
            if (Side(a, b, p) * Side(a, b, d) < 0) return false;
        }
        if (img.type != ImageType.Filled || img.effectiveFill >= 0.999f) return true;
        if (img.fillMethod != FillMethod.Radial360) return false;
        // A wedge: the sweep starts at the rectangle's top as drawn and runs clockwise on screen.
        var centre = (c[0] + c[2]) / 2f;
        var top = (c[1] + c[2]) / 2f - centre;
        var to = p - centre;
        float angle = MathF.Atan2(top.X * to.Y - top.Y * to.X, Vector2.Dot(top, to)) * 180f / MathF.PI;
        if (!img.fillClockwise) angle = -angle;
        if (angle < 0) angle += 360f;
        return angle <= img.effectiveFill * 360f;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool Below(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.parent) if (x == root) return true;
        return false;
    }

    private static bool InPopup(Transform t)
    {
        for (var x = t; x != null; x = x.parent) if (x.gameObject.GetComponent<PopupBase>() != null) return true;
        return false;
    }

    // A greyed-out control shows that it cannot be used; its faint text is the point.
    private static bool Disabled(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
            if (x.gameObject.name.Contains("Disable", StringComparison.Ordinal) || x.gameObject.name == "Greyed") return true;
        return false;
    }

    private static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x != null && parts.Count < 4; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1f);

    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
