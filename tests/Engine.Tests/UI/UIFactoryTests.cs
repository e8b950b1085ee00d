/*
 * Builds a button, toggle, slider and input field with UIFactory on one canvas and drives them
 * through simulated pointer and keyboard input. The four are stacked at separate heights, so each
 * click can reach one control only. Results are checked together at the end, after a last Tick has
 * processed the typed text.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIFactoryTests
{
    [Fact]
    public void BuiltPiecesWorkWithThePointer()
    {
        using var host = UiKit.Host();
        var canvas = UIFactory.CreateCanvas(host, "Main");
        int clicks = 0;
        var button = UIFactory.CreateButton(canvas.transform, "Btn", Color.Rgb(80, 200, 100), "Start", ImageShape.Play);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(400, 150));
        button.onClick.AddListener(() => clicks++);
        var toggle = UIFactory.CreateToggle(canvas.transform, "Sound", Color.white, Color.green, isOn: true);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(100, 100));
        var slider = UIFactory.CreateSlider(canvas.transform, "Loading", Color.gray, Color.yellow);
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(600, 60));
        var field = UIFactory.CreateInputField(canvas.transform, "Level", "Level");
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -600), new Vector2(600, 100));

        // The button spans x -200 to 200 and y 225 to 375 around the canvas centre, so this point
        // is inside it but off centre.
        host.Click(host.Screen(150, 300)); // on the label, which lets the press through to the button
        host.Click(host.Screen(0, 0));
        host.Click(host.Screen(0, -300)); // a progress bar ignores the pointer
        host.Click(host.Screen(0, -600));
        // Typing reaches the field because the click just before gave it the focus.
        host.Pointer().Type("9");
        host.Tick();

        Assert.Equal(1, clicks);
        // The toggle started on, so a single click turns it off and hides its graphic.
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.enabled);
        // The click hit the middle of the slider, so one that reacted would have left zero.
        Assert.Equal(0f, slider.value);
        Assert.Equal("9", field.text);
        Assert.False(field.placeholder!.enabled);
    }
}
