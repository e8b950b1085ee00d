/*
 * Sends scripted presses, moves and releases through a UI host and checks which control reacts.
 * The helpers place boxes by their offset from the canvas centre and host.Screen turns such an
 * offset into a screen position, so a test aims in layout units. The first tests settle which
 * graphic is on top and which ones take part at all; the later ones follow a press over several
 * frames as it becomes a click, a repeat or a drag. Buttons given the shared clicks list add their
 * name to it, so its content and order are the evidence.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Logs the order of the callbacks and sums the drag deltas, so a test can compare both the
    /// sequence and the total movement.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> log = new();
        public Vector2 dragged;
        public Vector2 pressAt;
        public void OnBeginDrag(PointerEventData e) { log.Add("begin"); pressAt = e.pressPosition; }
        public void OnDrag(PointerEventData e) { log.Add("drag"); dragged += e.delta; }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
    }

    [Fact]
    public void LaterSiblingOnTopGetsTheClick()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        canvas.Button("under", Vector2.Zero, new Vector2(300, 300), clicks);
        // This one spans x -50 to 250 and the lower one -150 to 150, so x 50 hits both and x -120
        // leaves just the lower.
        canvas.Button("over", new Vector2(100, 0), new Vector2(300, 300), clicks);
        host.Click(host.Screen(50, 0));   // where both overlap
        host.Click(host.Screen(-120, 0)); // only the lower one
        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void ChildrenAreAboveTheirParentAndSiblingOrderCanBeChanged()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        var (a, _) = canvas.Button("a", Vector2.Zero, new Vector2(300, 300), clicks);
        canvas.Button("b", Vector2.Zero, new Vector2(300, 300), clicks);
        a.Button("a-child", Vector2.Zero, new Vector2(100, 100), clicks);
        // b is the later sibling, so it covers a together with a's child: the order among siblings
        // counts before what is nested inside them.
        host.Click(host.Screen(0, 0));
        // Now a's whole subtree lies above b. The centre hits the child, while x 120 is outside
        // the child's half-width of 50 and reaches a itself.
        a.transform.SetAsLastSibling();
        host.Click(host.Screen(0, 0));
        host.Click(host.Screen(120, 0));
        Assert.Equal(new[] { "b", "a-child", "a" }, clicks);
    }

    [Theory]
    [InlineData(10, 0, "popup")]
    [InlineData(-10, 0, "hud")]
    public void CanvasSortingOrderDecidesWhichIsOnTopWhateverTheCreationOrder(int popupOrder, int hudOrder, string expected)
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        // The popup canvas is made first in both rows, so with order 10 it wins against a canvas
        // created later, and with -10 it loses.
        var popup = host.Canvas("popups", popupOrder);
        popup.Button("popup", Vector2.Zero, new Vector2(400, 400), clicks);
        var hud = host.Canvas("hud", hudOrder);
        hud.Button("hud", Vector2.Zero, new Vector2(400, 400), clicks);
        host.Click(host.Screen(0, 0));
        Assert.Equal(new[] { expected }, clicks);
        // Drawing follows the same order: the topmost is drawn last.
        Assert.Equal(expected, host.UI.drawItems[^1].graphic.name);
    }

    [Fact]
    public void NestedCanvasWithOverrideSortingRisesAboveALaterRootCanvas()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var root = host.Canvas("forms", 0);
        var nested = root.Child("gold").AddComponent<Canvas>();
        nested.rectTransform.Stretch();
        nested.Button("gold", Vector2.Zero, new Vector2(200, 200), clicks);
        var popups = host.Canvas("popups", 5);
        popups.Button("popup", Vector2.Zero, new Vector2(400, 400), clicks);

        // Without an override the nested canvas sorts with its root at 0, so the popup at 5 gets
        // this click.
        host.Click(host.Screen(0, 0));
        // From here the nested canvas counts with its own order, and 10 beats 5 although its root
        // stays at 0.
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        host.Click(host.Screen(0, 0));
        Assert.Equal(new[] { "popup", "gold" }, clicks);
    }

    [Fact]
    public void FullScreenBlockerSwallowsEveryPressBeneathIt()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        canvas.Button("button", Vector2.Zero, new Vector2(300, 300), clicks);
        var blockCanvas = host.Canvas("block", 100);
        // The cover has no click handler; being hit on a canvas of order 100 is enough to stop the
        // press.
        var blocker = blockCanvas.Cover("blocker");

        host.Click(host.Screen(0, 0));
        Assert.Empty(clicks);
        Assert.True(host.UI.IsPointerOverUI());
        host.MoveTo(new Vector2(5, 5)); // a corner, far from the button
        Assert.True(host.UI.IsPointerOverUI());

        blocker.gameObject.SetActive(false);
        // No tick lies between the deactivation and this query, so the answer must reflect the
        // change at once.
        Assert.False(host.UI.IsPointerOverUI());
        host.Click(host.Screen(0, 0));
        Assert.Equal(new[] { "button" }, clicks);
    }

    [Theory]
    [InlineData(false, 1f, true)]  // group does not block: the press falls through
    [InlineData(true, 0f, false)]  // invisible but blocking
    [InlineData(true, 1f, false)]
    public void CanvasGroupBlocksRaycastsDecidesWhetherPressesFallThrough(bool blocks, float alpha, bool buttonClicked)
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        canvas.Button("button", Vector2.Zero, new Vector2(300, 300), clicks);
        var layer = canvas.Child("layer");
        var group = layer.AddComponent<CanvasGroup>();
        layer.AddComponent<RectTransform>().Stretch();
        group.blocksRaycasts = blocks;
        group.alpha = alpha;
        layer.transform.GetComponent<RectTransform>()!.Cover("panel").color = Color.white;
        host.Click(host.Screen(0, 0));
        // The panel has no handler of its own, so a blocked press shows up simply as an empty
        // list.
        Assert.Equal(buttonClicked, clicks.Count == 1);
    }

    [Fact]
    public void InactiveDisabledAndNonTargetGraphicsAreIgnored()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        canvas.Button("button", Vector2.Zero, new Vector2(300, 300), clicks);
        // This box and the ones after it are later siblings that cover the button, so one that
        // wrongly took part would swallow the click.
        var hidden = canvas.Box("hidden", Vector2.Zero, new Vector2(300, 300));
        hidden.gameObject.SetActive(false);
        var disabled = canvas.Box("disabled", Vector2.Zero, new Vector2(300, 300));
        disabled.enabled = false;
        var label = canvas.Box("label", Vector2.Zero, new Vector2(300, 300));
        label.raycastTarget = false;
        var parentOff = canvas.Child("off");
        parentOff.AddComponent<RectTransform>().Stretch();
        // This graphic is active and enabled itself; its parent's state alone has to exclude it.
        parentOff.GetComponent<RectTransform>()!.Cover("under-inactive-parent");
        parentOff.SetActive(false);

        host.Click(host.Screen(0, 0));
        Assert.Equal(new[] { "button" }, clicks);
        // Asks the raycast directly as well, since the click list alone does not say which object
        // was hit.
        Assert.Same(canvas.transform.Find("button")!.gameObject, host.UI.Raycast(host.Screen(0, 0))!.gameObject);
    }

    [Fact]
    public void PopupScaledToNothingDoesNotCatchThePointer()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        canvas.Button("button", Vector2.Zero, new Vector2(300, 300), clicks);
        var panel = canvas.Box("panel", Vector2.Zero, new Vector2(800, 800));
        // Scaled to zero, the panel has no area left to hit, and its transform cannot be inverted
        // to map a pointer into it.
        panel.transform.localScale = Vector3.Zero;
        host.Click(host.Screen(0, 0));
        panel.transform.localScale = Vector3.One;
        // At full size the panel covers the button again, so this second click adds nothing and
        // the list keeps one entry.
        host.Click(host.Screen(0, 0));
        Assert.Equal(new[] { "button" }, clicks);
    }

    [Theory]
    [InlineData("a", "a", true)]   // press and release on the same button
    [InlineData("a", "b", false)]  // released over another button
    [InlineData("a", "none", false)] // released over nothing
    [InlineData("none", "a", false)] // pressed elsewhere, released over the button
    public void ClickNeedsPressAndReleaseOnTheSameButton(string pressOn, string releaseOn, bool aClicked)
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        canvas.Button("a", new Vector2(-200, 0), new Vector2(200, 200), clicks);
        canvas.Button("b", new Vector2(200, 0), new Vector2(200, 200), clicks);
        // Button a spans x -300 to -100 and b 100 to 300, both within y -100 to 100, so "none" at
        // y 600 lies clear of them.
        Vector2 At(string n) => n == "a" ? host.Screen(-200, 0) : n == "b" ? host.Screen(200, 0) : host.Screen(0, 600);
        host.Press(At(pressOn));
        host.MoveTo(At(releaseOn));
        host.Release(At(releaseOn));
        Assert.Equal(aClicked, clicks.Contains("a"));
        // Holds in every row, since none of them both presses and releases on b.
        Assert.DoesNotContain("b", clicks);
    }

    [Fact]
    public void LeavingAndComingBackBeforeTheReleaseIsADragAndDoesNotClick()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var (button, _) = host.Canvas().Button("a", Vector2.Zero, new Vector2(200, 200), clicks);
        host.Press(host.Screen(0, 0));
        Assert.True(button.isPressed);
        host.MoveTo(host.Screen(0, 500));
        Assert.False(button.isPressed);
        // Leaving the button clears its pressed look but not its hold on the press. No drag
        // handler is there to take the press away, unlike in the test with a draggable parent.
        Assert.True(button.isPointerDown);
        host.MoveTo(host.Screen(2, 2));
        Assert.False(button.isPressed); // the press became a drag: it does not look pressed again
        host.Release(host.Screen(2, 2));
        Assert.Empty(clicks);
        Assert.False(button.isPointerDown);
        host.Click(host.Screen(0, 0)); // the next press is a click again
        Assert.Equal(new[] { "a" }, clicks);
    }

    /// <summary>One control of each clickable kind, 200 units square at the screen centre, and how to tell it was clicked.</summary>
    private static Func<bool> ClickableAtCentre(EngineHost host, string kind)
    {
        var img = host.Canvas().Box(kind, Vector2.Zero, new Vector2(200, 200));
        switch (kind)
        {
            case "button":
                var clicks = 0;
                img.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
                // The returned check reads the state a click leaves behind, so callers run it
                // after the gesture. The sign differs by kind: a counter, the toggle's value or
                // the field's focus.
                return () => clicks > 0;
            case "repeating button":
                var presses = 0;
                var b = img.gameObject.AddComponent<Button>();
                b.repeatWhileHeld = true;
                b.onClick.AddListener(() => presses++);
                return () => presses > 0;
            case "toggle":
                var toggle = img.gameObject.AddComponent<Toggle>();
                return () => toggle.isOn;
            case "input field":
                var field = img.gameObject.AddComponent<InputField>();
                return () => field.isFocused;
            // A misspelt kind fails loudly instead of passing as a control that was not clicked.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("repeating button")]
    [InlineData("toggle")]
    [InlineData("input field")]
    public void ASwipeThatCrossesAControlNeverClicksItButAWobbleUnderTheThresholdDoes(string kind)
    {
        // A steering swipe that starts on the control and ends on it again, fast (three frames).
        using (var host = UiKit.Host())
        {
            var clicked = ClickableAtCentre(host, kind);
            var at = host.Screen(0, 0);
            host.Press(at);
            // Moving 90 pixels passes the threshold, so the press is a drag from here on, even
            // though it is released just 40 pixels from its start.
            host.MoveTo(at + new Vector2(-90, 0));
            host.MoveTo(at + new Vector2(40, 0));
            host.Release(at + new Vector2(40, 0));
            Assert.False(clicked(), $"swipe across the {kind}");
        }
        // A swipe that began elsewhere and is released over the control.
        using (var host = UiKit.Host())
        {
            var clicked = ClickableAtCentre(host, kind);
            // The press starts 400 units below the centre, well outside the 200-unit control,
            // which therefore sees nothing but the release.
            host.Press(host.Screen(0, -400));
            host.MoveTo(host.Screen(0, 0));
            host.Release(host.Screen(0, 0));
            Assert.False(clicked(), $"swipe ending on the {kind}");
        }
        // A finger that shakes by a few pixels is still a tap.
        using (var host = UiKit.Host())
        {
            var clicked = ClickableAtCentre(host, kind);
            var at = host.Screen(0, 0);
            host.Press(at);
            // The distance is the root of 36 + 16, about 7.2 pixels.
            host.MoveTo(at + new Vector2(6, -4)); // screen pixels, under the 10-pixel threshold
            host.Release(at + new Vector2(6, -4));
            Assert.True(clicked(), $"tap on the {kind}");
        }
    }

    [Fact]
    public void AHeldRepeatingButtonClicksAgainUntilReleasedOrDraggedOff()
    {
        using var host = UiKit.Host();
        // Built without a click list; the listener added below counts taps and repeats alike.
        var (button, _) = host.Canvas().Button("buy", Vector2.Zero, new Vector2(200, 200));
        button.repeatWhileHeld = true;
        button.repeatDelay = 0.4f;
        button.repeatInterval = 0.1f;
        int presses = 0;
        button.onClick.AddListener(() => presses++);

        host.Click(host.Screen(0, 0)); // a tap: one click, on the release
        Assert.Equal(1, presses);

        host.Press(host.Screen(0, 0));
        host.RunSeconds(0.3f);
        Assert.Equal(1, presses); // not yet repeating
        host.RunSeconds(0.45f);   // first repeat at 0.4 s, then every 0.1 s
        // Held for 0.75 s in all, the button repeats at 0.4, 0.5, 0.6 and 0.7 s, four on top of
        // the earlier tap. The range allows a fifth because time moves in whole frames.
        Assert.InRange(presses, 1 + 4, 1 + 5);
        int held = presses;
        host.Release(host.Screen(0, 0));
        Assert.Equal(held, presses); // the release of a repeated press adds nothing

        host.Press(host.Screen(0, 0));
        // Half a second is past the 0.4 s delay, so this hold has repeated at least once before
        // the drag begins.
        host.RunSeconds(0.5f);
        int beforeDrag = presses;
        Assert.True(beforeDrag > held);
        host.MoveTo(host.Screen(0, 300)); // dragged off: the repeats stop
        host.RunSeconds(0.5f);
        host.MoveTo(host.Screen(0, 0));   // and do not resume on coming back
        host.RunSeconds(0.5f);
        host.Release(host.Screen(0, 0));
        Assert.Equal(beforeDrag, presses);

        button.interactable = false;
        host.Press(host.Screen(0, 0));
        // Much longer than the delay, so a disabled button that still repeated would show here;
        // the release must not count either.
        host.RunSeconds(1f);
        host.Release(host.Screen(0, 0));
        Assert.Equal(beforeDrag, presses);
    }

    [Fact]
    public void ButtonThatIsNotInteractableStillBlocksButDoesNotClick()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var canvas = host.Canvas();
        canvas.Button("under", Vector2.Zero, new Vector2(300, 300), clicks);
        var (over, _) = canvas.Button("over", Vector2.Zero, new Vector2(300, 300), clicks);
        // Switched off, the upper button still takes the press, so neither it nor the one beneath
        // clicks.
        over.interactable = false;
        host.Click(host.Screen(0, 0));
        over.interactable = true;
        // The second round enables the button but turns interaction off through a group on the
        // same object, with the same outcome.
        var group = over.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Click(host.Screen(0, 0));
        Assert.Empty(clicks);
        group.interactable = true;
        host.Click(host.Screen(0, 0));
        Assert.Equal(new[] { "over" }, clicks);
    }

    [Fact]
    public void DragStartsPastTheThresholdAndReportsMovement()
    {
        using var host = UiKit.Host();
        var probe = host.Canvas().Box("area", Vector2.Zero, new Vector2(600, 600)).gameObject.AddComponent<DragProbe>();
        var start = host.Screen(0, 0);
        host.Press(start);
        host.MoveTo(start + new Vector2(4, 0)); // under the threshold
        Assert.Equal(new[] { "down" }, probe.log);
        // Crossing the threshold yields both "begin" and the first "drag"; the next move yields
        // the second.
        host.MoveTo(start + new Vector2(30, 0));
        host.MoveTo(start + new Vector2(30, 40));
        host.Release(start + new Vector2(30, 40));
        // On release, "up" arrives before "end".
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, probe.log);
        // Deltas are per frame: the 4 pixels moved before the drag began are not reported again.
        Assert.Equal(new Vector2(30 - 4, 40), probe.dragged);
        // The event carries the point where the press started, not the one where the threshold was
        // passed.
        Assert.Equal(start, probe.pressAt);
    }

    [Fact]
    public void DragTakenByAParentCancelsTheClickOfTheButtonUnderIt()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var list = host.Canvas().Box("list", Vector2.Zero, new Vector2(800, 800));
        // The probe sits on the list, the button's parent, and the button has no drag handler, so
        // a drag that starts on the button goes to the list.
        var probe = list.gameObject.AddComponent<DragProbe>();
        var (button, _) = list.Button("item", Vector2.Zero, new Vector2(200, 200), clicks);
        var start = host.Screen(0, 0);
        host.Press(start);
        Assert.True(button.isPointerDown);
        host.MoveTo(start + new Vector2(0, 40));
        // Once the parent takes the drag the button loses the press altogether, so coming back and
        // releasing on it cannot click.
        Assert.False(button.isPointerDown);
        host.MoveTo(start);
        host.Release(start);
        Assert.Empty(clicks);
        // There is no "down" or "up" in the log: the button under the pointer took those, and the
        // parent received just the drag.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, probe.log);
    }

    [Fact]
    public void PointerOverUiIsFalseOverEmptySpaceAndPressBeganOverUiFollowsThePress()
    {
        using var host = UiKit.Host();
        host.Canvas().Box("panel", Vector2.Zero, new Vector2(200, 200));
        // A point near the screen corner, outside the 200-unit panel at the centre.
        host.MoveTo(new Vector2(10, 10));
        Assert.False(host.UI.IsPointerOverUI());
        Assert.False(host.UI.IsPointerOverGameObject());
        host.Press(host.Screen(0, 0));
        Assert.True(host.UI.IsPointerOverUI());
        Assert.True(host.UI.pressBeganOverUI);
        // The two queries part here: one follows where the pointer is now, the other keeps where
        // the press began until the release.
        host.MoveTo(new Vector2(10, 10));
        Assert.False(host.UI.IsPointerOverUI());
        Assert.True(host.UI.pressBeganOverUI);
        host.Release(new Vector2(10, 10));
        Assert.False(host.UI.pressBeganOverUI);
        // A new press is judged afresh, and this one starts over empty space.
        host.Press(new Vector2(10, 10));
        Assert.False(host.UI.pressBeganOverUI);
        // Raw pointer state stays available to game code either way.
        Assert.True(host.Input.GetMouseButton(0));
    }

    [Fact]
    public void ObjectsHiddenByAClickAreNotHitLaterInTheSameFrame()
    {
        using var host = UiKit.Host();
        var canvas = host.Canvas();
        var (close, img) = canvas.Button("close", Vector2.Zero, new Vector2(200, 200));
        // The button hides itself inside its own click callback, while the release is still being
        // handled.
        close.onClick.AddListener(() => close.gameObject.SetActive(false));
        host.Press(host.Screen(0, 0));
        // The release goes straight to the pointer and a single tick follows, so the raycast below
        // is asked in the frame that ran the click.
        host.Pointer().Release();
        host.Tick();
        Assert.False(close.gameObject.activeSelf);
        Assert.Null(host.UI.Raycast(host.Screen(0, 0)));
    }
}
