using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Content.UI;

/// <summary>
/// Small builders for screen layouts, in reference units of the 1080 x 1920 portrait canvas.
/// Positions are anchored offsets; every call returns the new object's rectangle.
/// </summary>
public static class UiBuild
{
    /// <summary>A screen-wide canvas with its own sorting order (a nested one sorts on its own too).</summary>
    public static Canvas Canvas(EngineHost host, string name, int sortingOrder, Transform? parent = null) =>
        UIFactory.CreateCanvas(host, name, sortingOrder, parent, overrideSorting: parent != null);

    /// <summary>An empty rectangle filling its parent.</summary>
    public static RectTransform Layer(Transform parent, string name)
    {
        var go = parent.Host.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        Stretch(rt);
        return rt;
    }

    /// <summary>A rectangle of <paramref name="size"/> anchored at <paramref name="anchor"/> (0..1 of the parent) and offset by <paramref name="pos"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = parent.Host.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }

    public static Image Image(RectTransform rt, Color color, ImageShape shape = ImageShape.Rect, float corner = 0, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        img.cornerRadius = corner;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Text(RectTransform rt, string text, float size, Color color, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A label in its own rectangle.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlignment align = TextAlignment.MiddleCenter)
        => Text(Rect(parent, name, anchor, pos, size), text, fontSize, color, align);

    /// <summary>Writes <paramref name="t"/> from the string table by <paramref name="key"/> and keeps it in the chosen language.</summary>
    public static Text Say(Text t, string key)
    {
        var loc = t.gameObject.GetComponent<Game.Core.Strings.LocalizedText>() ?? t.gameObject.AddComponent<Game.Core.Strings.LocalizedText>();
        loc.key = key;
        t.text = Game.Core.Strings.GameStrings.Get(key);
        return t;
    }

    /// <summary>A label in its own rectangle whose text comes from the string table by <paramref name="key"/>.</summary>
    public static Text Words(Transform parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlignment align = TextAlignment.MiddleCenter)
        => Say(Label(parent, name, "", anchor, pos, size, fontSize, color, align), key);

    /// <summary>A progress bar (values 0..1, not draggable) placed like <see cref="Rect"/>.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color track, Color fill)
    {
        var slider = UIFactory.CreateSlider(parent, name, track, fill);
        slider.GetComponent<RectTransform>()!.Place(anchor, pos, size, new Vector2(0.5f, 0.5f));
        slider.value = 0;
        return slider;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
