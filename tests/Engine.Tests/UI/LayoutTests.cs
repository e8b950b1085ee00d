/*
 * Checks how anchors, pivot, size and offset turn into screen pixels through the canvas scale.
 * Canvas units are based on a 1080 by 1920 reference and y points up, while screen pixels start at
 * the top left with y pointing down, so expected values need both a scale and a flip. Tests pick a
 * screen size, place a RectTransform, and compare its screen rectangle with numbers worked out by
 * hand. At 1080 by 1920 the scale is 1 and at 540 by 960 it is 0.5, which keeps the sums short.
 * AssertVec and AssertRect do the comparing, to two decimals.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920. For 1280 x 720 these are 1.185 and 0.375,
    /// so height decides; for 400 x 960 they are 0.370 and 0.5, so width does.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(400, 960, 0.37037f)]
    public void ScaleFactorFitsTheReferenceInsideTheScreen(int w, int h, float expected)
    {
        using var host = UiKit.Host(w, h);
        Assert.Equal(expected, Canvas.ScaleFactor(host.Screen), 4);
        var canvas = host.Canvas();
        // The spare axis grows in canvas units: 400 x 960 gives 1080 x 2592.
        var size = canvas.CanvasSize(host.Screen);
        // One axis matches the reference exactly; the other is at least as long.
        Assert.True(MathF.Abs(size.X - 1080f) < 0.01f || MathF.Abs(size.Y - 1920f) < 0.01f);
        Assert.True(size.X >= 1080f - 0.01f && size.Y >= 1920f - 0.01f);
        var reference = canvas.ReferenceScreenRect();
        // The reference area must lie wholly on the screen, with a hundredth of a pixel allowed
        // for rounding.
        Assert.True(reference.x >= -0.01f && reference.y >= -0.01f && reference.xMax <= w + 0.01f && reference.yMax <= h + 0.01f);
    }

    /// <summary>
    /// Third row as an example: at 1280 x 720 the scale is 0.375, so 200 x 100 units become 75 x
    /// 37.5 pixels and the 10-unit offset 3.75. The right edge is at 1280 - 3.75, which puts x at
    /// 1201.25. Where the anchors differ, sizeDelta is added to the span between them: 1080 - 80 =
    /// 1000 units, or 500 pixels.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // screen, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new Rect(220, 455, 100, 50) },
        { 540, 960, new(0, 1), new(0, 1), new(0, 1), new(20, -40), new(100, 100), new Rect(10, 20, 50, 50) },
        { 1280, 720, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), new Rect(1201.25f, 3.75f, 75, 37.5f) },
        { 720, 1280, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 100), new(300, 80), new Rect(260, 1160, 200, 53.333f) },
        { 2160, 1920, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(1080, 1920), new Rect(540, 0, 1080, 1920) },
        // Stretched across the bottom with a 40-unit margin each side and 200 units tall.
        { 540, 960, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(-80, 200), new Rect(20, 860, 500, 100) },
        // Stretched over the whole canvas with a pivot at the corner and an offset.
        { 1080, 1920, new(0, 0), new(1, 1), new(0, 0), new(10, 20), new(-40, -60), new Rect(10, 40, 1040, 1860) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSizeDeltaPlaceTheRectangle(int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var host = UiKit.Host(w, h);
        var canvas = host.Canvas();
        var rt = canvas.Child("r").AddComponent<RectTransform>();
        rt.SetAnchors(aMin, aMax);
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        AssertRect(expected, rt.GetScreenRect());
        // The rectangle is right as soon as the properties are set, and a frame must not move it.
        host.Tick();
        AssertRect(expected, rt.GetScreenRect());
    }

    [Fact]
    public void StretchWithInsetsFillsTheParent()
    {
        using var host = UiKit.Host(1080, 1920);
        // The insets go left, bottom, right, top. The rectangle starts 40 pixels down because the
        // top inset is the last one, and measures 1080 - 10 - 30 by 1920 - 20 - 40.
        var rt = host.Canvas().Child("r").AddComponent<RectTransform>().Stretch(10, 20, 30, 40);
        AssertRect(new Rect(10, 40, 1040, 1860), rt.GetScreenRect());
        AssertVec(new Vector2(10, 20), rt.offsetMin);
        // Right and top insets come back negative, since offsetMax is measured from the upper
        // right anchor.
        AssertVec(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void EdgeAnchoredRectanglesFollowTheScreenWhenItChangesSize()
    {
        using var host = UiKit.Host(540, 960);
        var canvas = host.Canvas();
        var panel = canvas.Child("panel").AddComponent<RectTransform>().Stretch();
        // Place also puts the pivot at the anchor, so the panel's own top right corner sits 20
        // units in from both edges.
        var corner = panel.Child("corner").AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
        AssertRect(new Rect(540 - 60, 10, 50, 50), corner.GetScreenRect());

        host.Screen.width = 1280; host.Screen.height = 720; // landscape, scale 0.375
        host.Tick();
        AssertVec(new Vector2(-20, -20), corner.anchoredPosition);
        // The units stay the same and the pixels change: the left edge is 20 + 100 units from the
        // right, 120 * 0.375 = 45 pixels.
        AssertRect(new Rect(1280 - 120 * 0.375f, 20 * 0.375f, 37.5f, 37.5f), corner.GetScreenRect());
    }

    [Fact]
    public void LocalPositionScaleAndRotationOfTheTransformActOnTheRectangle()
    {
        using var host = UiKit.Host(540, 960);
        var img = host.Canvas().Box("b", Vector2.Zero, new Vector2(200, 100));
        var rt = img.rectTransform;
        var t = img.transform;

        // With the anchor and the parent's pivot both at the centre, local position and anchored
        // position are the same numbers. 100 units to the left are 50 pixels.
        t.localPosition = new Vector3(-100, 0, 0); // a tween of the local x
        AssertVec(new Vector2(-100, 0), rt.anchoredPosition);
        AssertRect(new Rect(220 - 50, 455, 100, 50), rt.GetScreenRect());

        t.localPosition = Vector3.Zero;
        t.localScale = new Vector3(0.5f, 0.5f, 1);
        // Scaling works about the pivot, so the centre stays at (270, 480) while the size halves.
        AssertRect(new Rect(245, 467.5f, 50, 25), rt.GetScreenRect());

        t.localScale = Vector3.One;
        t.localEulerAngles = new Vector3(0, 0, 90);
        // The screen rectangle is the upright box around the turned shape, so a quarter turn swaps
        // width and height.
        AssertRect(new Rect(245, 430, 50, 100), rt.GetScreenRect());
    }

    [Fact]
    public void ChangingAnchorsKeepsTheAnchoredPosition()
    {
        using var host = UiKit.Host(1080, 1920);
        var rt = host.Canvas().Child("r").AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = new Vector2(30, 40);
        // The offset is kept, not the place on screen: the rectangle jumps to the bottom left
        // corner.
        rt.SetAnchor(new Vector2(0, 0));
        AssertVec(new Vector2(30, 40), rt.anchoredPosition);
        AssertRect(new Rect(30 - 50, 1920 - 40 - 50, 100, 100), rt.GetScreenRect());
        // The offset now places the lower left corner instead of the centre, so the rectangle
        // shifts 50 pixels right and up.
        rt.pivot = new Vector2(0, 0);
        AssertRect(new Rect(30, 1920 - 40 - 100, 100, 100), rt.GetScreenRect());
    }

    [Fact]
    public void SetParentKeepsTheAnchoredPositionInTheNewParent()
    {
        using var host = UiKit.Host(1080, 1920);
        var canvas = host.Canvas();
        var left = canvas.Child("left").AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(400, 400));
        var right = canvas.Child("right").AddComponent<RectTransform>().Place(new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(400, 400));
        // Hung from its parent's top left corner, so the new parent's corner plus 10 pixels each
        // way gives the expected place.
        var item = left.Child("item").AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(50, 50));
        item.SetParent(right.transform);
        AssertVec(new Vector2(10, -10), item.anchoredPosition);
        // The right panel spans x 480..880 and y 760..1160 on screen.
        AssertRect(new Rect(480 + 10, 760 + 10, 50, 50), item.GetScreenRect());
    }

    [Fact]
    public void ScreenPointsMapToLocalPointsAndBack()
    {
        using var host = UiKit.Host(540, 960);
        var img = host.Canvas().Box("b", new Vector2(100, 200), new Vector2(200, 100));
        // The rotation makes the round trip depend on the full inverse transform; an offset and
        // scale alone would not bring the point back.
        img.transform.localEulerAngles = new Vector3(0, 0, 30);
        var rt = img.rectTransform;
        var screen = rt.LocalToScreenPoint(new Vector2(40, -20));
        Assert.True(rt.ScreenPointToLocal(screen, out var back));
        Assert.Equal(40, back.X, 3);
        Assert.Equal(-20, back.Y, 3);
        Assert.True(rt.ContainsScreenPoint(rt.screenPosition));
        Assert.False(rt.ContainsScreenPoint(new Vector2(0, 0)));

        // A zero scale squashes the rectangle to a point, so there is no inverse and the
        // conversion must report failure.
        img.transform.localScale = Vector3.Zero;
        Assert.False(rt.ScreenPointToLocal(screen, out _));
    }

    [Fact]
    public void CanvasSpaceAndScreenPixelsRoundTrip()
    {
        using var host = UiKit.Host(1280, 720);
        var canvas = host.Canvas();
        var p = canvas.CanvasToScreen(new Vector2(100, -200));
        // From the centre (640, 360), 100 units right are 37.5 pixels, and 200 units down add 75
        // to the screen y.
        AssertVec(new Vector2(640 + 37.5f, 360 + 75f), p);
        AssertVec(new Vector2(100, -200), canvas.ScreenToCanvas(p));
    }

    [Fact]
    public void WorldPositionUnderARootCanvasIsScreenPixelsFromTheBottomLeft()
    {
        using var host = UiKit.Host(540, 960);
        var canvas = host.Canvas();
        var a = canvas.Box("a", new Vector2(0, 0), new Vector2(10, 10), new Vector2(0, 0));
        // The box is anchored to the bottom left corner, and that corner is the origin of world
        // space.
        AssertVec(Vector2.Zero, new Vector2(a.transform.position.X, a.transform.position.Y));
        var b = canvas.Box("b", Vector2.Zero, new Vector2(10, 10));
        // Moving through world space (as a coin flying between canvases would) lands at the screen point.
        b.transform.position = a.transform.position + new Vector3(100, 50, 0);
        // World y counts up from the bottom, so 50 becomes 960 - 50 in screen pixels.
        AssertVec(new Vector2(100, 960 - 50), b.rectTransform.screenPosition);
        // This is the middle of the screen, where a centre-anchored box has an anchored position
        // of zero.
        b.rectTransform.SetScreenPosition(new Vector2(270, 480));
        AssertVec(Vector2.Zero, b.rectTransform.anchoredPosition);
    }

    [Fact]
    public void RectangleAddedByHandAfterAGraphicStandsForTheOneTheGraphicMade()
    {
        using var host = UiKit.Host(1080, 1920);
        var go = host.Canvas().Child("icon");
        var img = go.AddComponent<Image>();
        // The image already brought a rectangle with it. What is set through this one must show up
        // through img.rectTransform, or the graphic would be drawn somewhere else.
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(50, 50));
        Assert.Equal(new Vector2(0, 0), img.rectTransform.anchorMin);
        // Place puts the pivot at the anchor: the bottom-left corner sits 100 units in from both edges.
        AssertRect(new Rect(100, 1920 - 150, 50, 50), img.rectTransform.GetScreenRect());
        // Rebuilds the draw list, so that the last check sees what is drawn and not just what the
        // layout reports.
        host.UI.Refresh();
        AssertRect(new Rect(100, 1920 - 150, 50, 50), rt.GetScreenRect());
        Assert.Equal(100f, host.UI.drawItems[0].c0.X, 2);
    }

    /// <summary>
    /// Compares each axis to two decimals, since scaling leaves small rounding errors.
    /// </summary>
    internal static void AssertVec(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>
    /// Compares position and size separately, so a failure shows which of the four numbers is off.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        const int digits = 2;
        Assert.Equal(expected.x, actual.x, digits);
        Assert.Equal(expected.y, actual.y, digits);
        Assert.Equal(expected.width, actual.width, digits);
        Assert.Equal(expected.height, actual.height, digits);
    }
}
