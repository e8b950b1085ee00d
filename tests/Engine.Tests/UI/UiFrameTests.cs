/*
 * Tests what the UI system leaves for a renderer after a layout: the draw list, its opacity,
 * clipping and corner data, and the cost of producing it. Scenes are built with the UiKit helpers,
 * then laid out either directly through UI.Refresh or by a host Tick. The tests read drawItems and
 * clipRects from host.UI and compare them with the rectangles that the transforms report.
 * SteadyAllocation supplies the measurement for the allocation test.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiFrameTests
{
    [Fact]
    public void SteadyScreenIsLaidOutWithoutAllocating()
    {
        using var host = UiKit.Host();
        var hud = host.Canvas("hud");
        // The scene mixes rich text, a second canvas, group opacity, a mask and a slider, so that
        // the refresh goes through these features while being measured.
        for (int i = 0; i < 20; i++)
        {
            var (b, _) = hud.Button("b" + i, new Vector2(-400 + i * 40, 0), new Vector2(120, 120));
            var label = b.Child("label").AddComponent<Text>();
            label.rectTransform.Stretch();
            label.text = "Buy <color=#FFD000>" + (i * 100) + "</color>";
        }
        var popups = host.Canvas("popups", 10);
        var panel = popups.Box("panel", Vector2.Zero, new Vector2(800, 900));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<RectMask>();
        var slider = panel.Child("slider").AddComponent<Slider>();
        slider.fillRect = slider.Child("fill").AddComponent<Image>().rectTransform;
        // Collected before measuring, because the search and its result would otherwise count as
        // allocation.
        var texts = host.FindObjectsOfType<Text>();
        host.RunFrames(3);
        foreach (var t in texts) t.GetLayout(); // first layouts grow their buffers

        // Each pass runs once unmeasured first: one-time runtime work (type set-up, first calls through
        // shared generics) is not a per-frame cost. A real per-frame allocation shows in every pass.
        long a1 = SteadyAllocation(() => { for (int f = 0; f < 100; f++) host.UI.Refresh(); });
        long a2 = SteadyAllocation(() => { for (int f = 0; f < 100; f++) foreach (var t in texts) t.GetLayout(); });
        long a3 = SteadyAllocation(() => { for (int f = 0; f < 100; f++) host.UI.IsPointerOverUI(); });
        // Comparing one tuple makes a failure show all three figures, which tells which pass
        // allocates.
        Assert.Equal((0L, 0L, 0L), (a1, a2, a3));
        // Twenty button images and twenty labels, plus the panel image and the slider's fill, make
        // 42.
        Assert.Equal(20 * 2 + 2, host.UI.drawItems.Length);
    }

    /// <summary>Moves its image and adds a badge in LateUpdate, after the frame's first layout.</summary>
    private sealed class LateChanger : Behaviour
    {
        public Image? image;
        protected override void LateUpdate()
        {
            // The badge it adds becomes a child of the image, so the child count doubles as the
            // flag that stops a second change.
            if (image == null || image.transform.childCount > 0) return;
            image.rectTransform.anchoredPosition = new Vector2(200, 0);
            image.Box("badge", Vector2.Zero, new Vector2(20, 20));
        }
    }

    [Fact]
    public void TheDrawListAfterAFrameHoldsEveryChangeOfThatFrame()
    {
        using var host = UiKit.Host();
        var img = host.Canvas().Box("coin", Vector2.Zero, new Vector2(100, 100));
        // This frame lays out the coin at its old position, so a list left stale by the next frame
        // would fail the checks.
        host.Tick();
        host.CreateObject("changer").AddComponent<LateChanger>().image = img;
        // Read after the set-up frame, so the difference below counts the refreshes of the second
        // Tick alone.
        int refreshes = host.UI.refreshCount;
        host.Tick();
        // No one asked for a layout after the frame: the renderer reads what the host left.
        var items = host.UI.drawItems;
        Assert.Equal(new[] { "coin", "badge" }, items.ToArray().Select(i => i.graphic.name));
        // The midpoint of two opposite corners is the centre, which shows that the late move
        // reached the draw item.
        LayoutTests.AssertVec(img.rectTransform.GetScreenRect().center, (items[0].c0 + items[0].c2) / 2);
        Assert.Equal(1, host.UI.refreshCount - refreshes); // the pointer is idle: only the end-of-frame layout ran
    }

    [Fact]
    public void DrawItemsCarryGroupOpacityClipAndOrder()
    {
        using var host = UiKit.Host();
        var canvas = host.Canvas();
        var outer = canvas.Box("outer", Vector2.Zero, new Vector2(400, 400));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        outer.gameObject.AddComponent<RectMask>();
        var inner = outer.Box("inner", Vector2.Zero, new Vector2(1000, 100));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        host.UI.Refresh();
        var items = host.UI.drawItems;
        Assert.Equal("outer", items[0].graphic.name);
        Assert.Equal(0.5f, items[0].alpha);
        // Nested groups multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, items[1].alpha);
        // A clip of -1 means none; otherwise it is an index into clipRects. The mask clips its
        // child but not the image on its own object.
        Assert.Equal(-1, items[0].clip);
        var clip = host.UI.clipRects[items[1].clip];
        LayoutTests.AssertRect(outer.rectTransform.GetScreenRect(), clip);

        // Clipped parts are not hit either.
        var wide = inner.rectTransform.GetScreenRect();
        // The inner image is 1000 wide inside a 400 wide mask, so a point just within its left
        // edge lies outside the clip.
        Assert.Null(host.UI.Raycast(new Vector2(wide.x + 2, wide.center.Y)));
        innerGroup.ignoreParentGroups = true;
        host.UI.Refresh();
        // Without the parent group only the inner 0.5 remains. The Refresh above is needed to
        // rebuild the list with the new flag.
        Assert.Equal(0.5f, host.UI.drawItems[1].alpha);
    }

    [Fact]
    public void MatrixMapsTheRectangleToItsScreenCorners()
    {
        using var host = UiKit.Host(1280, 720);
        var img = host.Canvas().Box("b", new Vector2(100, 50), new Vector2(300, 200));
        // The 30 degree turn tells a real transform from an axis-aligned bounding box, which would
        // give other corners.
        img.transform.localEulerAngles = new Vector3(0, 0, 30);
        host.UI.Refresh();
        var it = host.UI.drawItems[0];
        var corners = new Vector2[4];
        img.rectTransform.GetScreenCorners(corners); // bottom-left, top-left, top-right, bottom-right
        // The matrix takes local points with the origin at the top left and y downward, in the
        // rectangle's own units, hence 300 across and 200 down.
        LayoutTests.AssertVec(corners[1], Vector2.Transform(Vector2.Zero, it.matrix));
        LayoutTests.AssertVec(corners[2], Vector2.Transform(new Vector2(300, 0), it.matrix));
        LayoutTests.AssertVec(corners[0], Vector2.Transform(new Vector2(0, 200), it.matrix));
        LayoutTests.AssertVec(corners[1], it.c0);
        LayoutTests.AssertVec(corners[3], it.c2);
    }

    /// <summary>
    /// Returns the smallest allocation of up to three measured runs and stops early at zero. A
    /// stray one-time allocation in one run is thus dropped, while a repeated one remains in the
    /// minimum. The counter covers the current thread only, so work on other threads does not
    /// disturb it.
    /// </summary>
    private static long SteadyAllocation(Action pass)
    {
        pass();
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
