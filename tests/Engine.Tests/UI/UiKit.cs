using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI tests: a host with a screen size, canvases, images and pointer gestures.</summary>
internal static class UiKit
{
    public static EngineHost Host(int width = 540, int height = 960)
    {
        var host = new EngineHost();
        host.Screen.width = width;
        host.Screen.height = height;
        host.Tick();
        return host;
    }

    public static ManualInput Pointer(this EngineHost host) => (ManualInput)host.Input.Source;

    public static Canvas Canvas(this EngineHost host, string name = "Canvas", int order = 0)
    {
        var c = host.CreateObject(name).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static GameObject Child(this Component parent, string name) => parent.Host.CreateObject(name, parent.transform);

    /// <summary>A fixed-size image centred on its anchor point at <paramref name="position"/> (reference units).</summary>
    public static Image Box(this Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = parent.Child(name).AddComponent<Image>();
        img.rectTransform.Place(anchor ?? new Vector2(0.5f), position, size, new Vector2(0.5f));
        return img;
    }

    public static (Button button, Image image) Button(this Component parent, string name, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        var img = parent.Box(name, position, size);
        var b = img.gameObject.AddComponent<Button>();
        if (clicks != null) b.onClick.AddListener(() => clicks.Add(name));
        return (b, img);
    }

    /// <summary>A full-screen image.</summary>
    public static Image Cover(this Component parent, string name)
    {
        var img = parent.Child(name).AddComponent<Image>();
        img.color = Color.clear;
        img.rectTransform.Stretch();
        return img;
    }

    public static void Press(this EngineHost host, Vector2 at) { host.Pointer().Press(at); host.Tick(); }
    public static void MoveTo(this EngineHost host, Vector2 at) { host.Pointer().MoveTo(at); host.Tick(); }
    public static void Release(this EngineHost host, Vector2 at) { host.Pointer().Release(at); host.Tick(); }

    public static void Click(this EngineHost host, Vector2 at)
    {
        host.Press(at);
        host.Release(at);
    }

    /// <summary>The screen position of a point given in the default canvas's space (reference units from the screen centre, y up).</summary>
    public static Vector2 Screen(this EngineHost host, float x, float y)
    {
        float s = Engine.UI.Canvas.ScaleFactor(host.Screen);
        return new Vector2(host.Screen.width * 0.5f + x * s, host.Screen.height * 0.5f - y * s);
    }
}
