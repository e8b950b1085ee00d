/*
 * Drives the slider, toggle, toggle group, input field and button as a player would, and checks
 * the state they end up in. A typical test builds a host, puts a control on its canvas, sends
 * presses, moves or keys, and reads the control back. Positions passed to host.Screen are canvas
 * units from the centre, turned into the pixels the pointer works in. Text and keys queued through
 * host.Pointer() reach a control at the next host.Tick or RunSeconds, so a test must advance time
 * before it asserts. The listener test at the end needs no host, since UIEvent works alone.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>A horizontal slider 800 units wide at the screen centre, with a fill and a handle.</summary>
    private static Slider MakeSlider(EngineHost host)
    {
        var bg = host.Canvas().Box("slider", Vector2.Zero, new Vector2(800, 60));
        var slider = bg.gameObject.AddComponent<Slider>();
        // Stretched without insets, the fill covers its parent, so its width follows directly from
        // the anchorMax.X that the slider sets.
        var fill = bg.Child("fill").AddComponent<Image>().rectTransform.Stretch();
        var handle = bg.Child("handle").AddComponent<Image>().rectTransform;
        handle.sizeDelta = new Vector2(40, 0);
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    [Fact]
    public void PressingAndDraggingTheSliderSetsItsValueAndMovesFillAndHandle()
    {
        using var host = UiKit.Host();
        var slider = MakeSlider(host);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // The bar spans x -400 to 400, so this gives (-200 + 400) / 800 = 0.25. The press alone
        // sets the value, before any movement.
        host.Press(host.Screen(-200, 0)); // a quarter of the way
        Assert.Equal(0.25f, slider.value, 3);
        host.MoveTo(host.Screen(200, 10));
        Assert.Equal(0.75f, slider.value, 3);
        host.MoveTo(host.Screen(900, 0)); // past the end
        host.Release(host.Screen(900, 0));
        Assert.Equal(1f, slider.value, 3);
        // One change for the press and one for each of the two moves. The release happens where
        // the last move ended, so it adds none.
        Assert.Equal(3, seen.Count);

        Assert.Equal(1f, slider.fillRect!.anchorMax.X, 3);
        // No tick follows the assignment, so the fill and handle anchors must be up to date as
        // soon as the value is set.
        slider.value = 0.4f;
        Assert.Equal(0.4f, slider.fillRect.anchorMax.X, 3);
        Assert.Equal(0.4f, slider.handleRect!.anchorMin.X, 3);
        var fillRect = slider.fillRect.GetScreenRect();
        var full = slider.GetComponent<RectTransform>()!.GetScreenRect();
        // Compared in pixels against the bar's own rectangle, so the check holds at any canvas
        // scale: same left edge, 0.4 of the width.
        Assert.Equal(full.width * 0.4f, fillRect.width, 2);
        Assert.Equal(full.x, fillRect.x, 2);
    }

    [Fact]
    public void SliderThatIsNotInteractableIgnoresThePointerButTakesValuesFromCode()
    {
        using var host = UiKit.Host();
        var slider = MakeSlider(host);
        slider.interactable = false;
        // On a slider that takes input, x = 200 would give 0.75, so a value still at 0 shows that
        // the press was ignored.
        host.Press(host.Screen(200, 0));
        host.Release(host.Screen(200, 0));
        Assert.Equal(0f, slider.value);
        slider.value = 0.5f; // the loading bar is filled by a tween
        Assert.Equal(0.5f, slider.value);
    }

    /// <summary>
    /// The rows cover a value above the range, one below it, rounding (3.6 becomes 4) and a range
    /// that does not start at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(10f, 20f, false, 15f, 15f)]
    public void SliderValueIsClampedToItsRangeAndRoundedWhenAsked(float min, float max, bool whole, float set, float expected)
    {
        using var host = UiKit.Host();
        var slider = MakeSlider(host);
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(expected, slider.value, 4);
        // The normalized value is the position within the range, not the value over the maximum:
        // 15 in 10..20 gives 0.5.
        Assert.Equal((expected - min) / (max - min), slider.normalizedValue, 4);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsGraphicOnlyWhenOn()
    {
        using var host = UiKit.Host();
        var bg = host.Canvas().Box("toggle", Vector2.Zero, new Vector2(100, 100));
        var toggle = bg.gameObject.AddComponent<Toggle>();
        var check = bg.Child("check").AddComponent<Image>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // The graphic is already hidden before any click or tick, because the toggle starts off.
        Assert.False(check.enabled);

        host.Click(host.Screen(0, 0));
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        host.Click(host.Screen(0, 0));
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        // The silent setter must leave the log at the two entries made by the clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void TogglesInAGroupAreExclusive()
    {
        using var host = UiKit.Host();
        var canvas = host.Canvas();
        var group = canvas.Child("group").AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres 300 apart with a width of 200 leave 100-unit gaps, so each click below can
            // land on one toggle only.
            toggles[i] = canvas.Box("t" + i, new Vector2(-300 + i * 300, 0), new Vector2(200, 200)).gameObject.AddComponent<Toggle>();
            toggles[i].group = group;
        }
        host.Click(host.Screen(-300, 0));
        // Turning on the middle toggle makes the group switch off the left one.
        host.Click(host.Screen(0, 0));
        Assert.Equal(new[] { false, true, false }, new[] { toggles[0].isOn, toggles[1].isOn, toggles[2].isOn });
        host.Click(host.Screen(0, 0)); // the only one on stays on
        Assert.True(toggles[1].isOn);
        Assert.Same(toggles[1], group.ActiveToggle());

        // Once the group allows it, the same click that changed nothing above turns the last
        // toggle off.
        group.allowSwitchOff = true;
        host.Click(host.Screen(0, 0));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Builds a 600 by 100 field centred 300 units from the middle, so a click at (0, 300) focuses
    /// it and one at (0, -500) misses it. The text and hint are returned too, because what they
    /// show is part of the field's behaviour.
    /// </summary>
    private static (InputField field, Text text, Text hint) MakeField(EngineHost host)
    {
        var bg = host.Canvas().Box("field", new Vector2(0, 300), new Vector2(600, 100));
        var field = bg.gameObject.AddComponent<InputField>();
        var text = bg.Child("text").AddComponent<Text>();
        text.rectTransform.Stretch();
        var hint = bg.Child("hint").AddComponent<Text>();
        hint.text = "Level";
        field.textComponent = text;
        field.placeholder = hint;
        return (field, text, hint);
    }

    [Fact]
    public void InputFieldTakesTypingAndBackspaceWhileFocused()
    {
        using var host = UiKit.Host();
        var (field, text, hint) = MakeField(host);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var keys = host.Pointer();

        // Text typed without focus is dropped rather than kept: it does not turn up in the field
        // after the click below.
        keys.Type("ignored");
        host.Tick();
        Assert.Equal("", field.text);
        Assert.True(hint.enabled);

        host.Click(host.Screen(0, 300));
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, host.UI.currentSelectedGameObject);
        keys.Type("关卡 12");
        host.Tick();
        Assert.Equal("关卡 12", field.text);
        Assert.Equal("关卡 12", text.text);
        Assert.False(hint.enabled);

        keys.KeyDown(Key.Backspace);
        host.Tick();
        Assert.Equal("关卡 1", field.text);
        host.RunSeconds(0.3f); // held, but not yet repeating
        Assert.Equal("关卡 1", field.text);
        // The key has now been down for about 0.8 seconds, long enough for repeats to remove the
        // four characters left, the space included.
        host.RunSeconds(0.5f); // repeating now
        Assert.Equal("", field.text);
        keys.KeyUp(Key.Backspace);
        host.Tick();
        // The hint depends on the text being empty, not on focus: the field is still focused here.
        Assert.True(hint.enabled);

        // The character and Enter arrive in the same tick. The text has to be taken in before the
        // edit ends, or the listener would receive an empty string.
        keys.Type("7");
        keys.KeyDown(Key.Enter);
        host.Tick();
        keys.KeyUp(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "7" }, ended);
    }

    [Fact]
    public void InputFieldEndsTheEditWhenThePointerPressesElsewhere()
    {
        using var host = UiKit.Host();
        var (field, _, _) = MakeField(host);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Click(host.Screen(0, 300));
        host.Click(host.Screen(0, 300)); // a second click on the field keeps it focused
        Assert.True(field.isFocused);
        Assert.Empty(ended);
        // Nothing lies at this point, so a press on empty space is enough to take the focus away
        // and end the edit once.
        host.Click(host.Screen(0, -500));
        Assert.False(field.isFocused);
        Assert.Single(ended);
    }

    /// <summary>
    /// Rejected characters are skipped and the rest kept, so a second decimal point is lost but the
    /// digit after it stays. A limit of 0 means no limit: "-1234" keeps its five characters.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3x", "1.23")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab c!1", "abc1")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    public void InputFieldFiltersCharactersAndKeepsItsLimit(InputContentType type, int limit, string typed, string expected)
    {
        using var host = UiKit.Host();
        var (field, _, _) = MakeField(host);
        field.contentType = type;
        field.characterLimit = limit;
        // Focus can also be given from code, without a click.
        field.ActivateInputField();
        host.Pointer().Type(typed);
        host.Tick();
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void PressedButtonShrinksAndDarkensButItsHitAreaStaysWhole()
    {
        using var host = UiKit.Host();
        var clicks = new List<string>();
        var (button, img) = host.Canvas().Button("b", Vector2.Zero, new Vector2(200, 200), clicks);
        var edge = host.Screen(98, 98); // inside the button, outside it at 94 %
        host.Press(edge);
        // Scale and colour change over time, so they are compared after 0.2 seconds, when the
        // transition has finished.
        host.RunSeconds(0.2f);
        Assert.Equal(button.pressedScale, button.visualScale, 3);
        Assert.Equal(button.pressedColor, img.tintColor);
        var item = host.UI.drawItems[0];
        // Drawn smaller about the pivot...
        var drawnCorner = Vector2.Transform(Vector2.Zero, item.matrix);
        // The matrix gives the drawn corner and c0 the corner of the unscaled rectangle. Shrinking
        // about the centre moves the left edge to the right.
        Assert.True(drawnCorner.X > item.c0.X + 1f);
        // ...but still hit where it was.
        Assert.Same(img, host.UI.Raycast(edge));
        host.Release(edge);
        Assert.Equal(new[] { "b" }, clicks);
        host.RunSeconds(0.2f);
        Assert.Equal(1f, button.visualScale);
        Assert.Equal(Color.white, img.tintColor);

        button.interactable = false;
        host.RunSeconds(0.2f);
        Assert.Equal(button.disabledColor, img.tintColor);
    }

    [Fact]
    public void ListenersMayRemoveListenersWhileTheEventRuns()
    {
        var e = new UIEvent();
        var log = new List<string>();
        // Declared before the first listener so that its lambda can capture the variable. The
        // lambda reads it when it runs, by which time it has been assigned.
        Action? second = null;
        Action first = () => { log.Add("first"); e.RemoveListener(second!); };
        second = () => log.Add("second");
        e.AddListener(first);
        e.AddListener(second);
        e.Invoke(); // the removal applies from the next call
        // The first listener runs again and removes one that is already gone, which must do no
        // harm.
        e.Invoke();
        Assert.Equal(new[] { "first", "second", "first" }, log);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.listenerCount);
        Assert.Equal(3, log.Count);
    }
}
