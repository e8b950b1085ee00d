using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builders for the usual pieces of a screen, so that layouts written in code stay short. Each returns the
/// main component; place it with its <see cref="RectTransform"/> (<see cref="RectTransform.Place"/>,
/// <see cref="RectTransform.Stretch"/>). New rectangles start centred in their parent, 100 × 100 units.
/// </summary>
public static class UIFactory
{
    /// <summary>A canvas: a root one spans the screen; under another canvas it fills its parent and, with
    /// <paramref name="overrideSorting"/>, sorts by <paramref name="sortingOrder"/>.</summary>
    public static Canvas CreateCanvas(EngineHost host, string name, int sortingOrder = 0, Transform? parent = null, bool overrideSorting = false)
    {
        var go = host.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) rt.Stretch();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.overrideSorting = overrideSorting;
        return c;
    }

    /// <summary>An empty rectangle, for grouping.</summary>
    public static RectTransform CreateRect(Transform parent, string name) =>
        parent.gameObject.Host.CreateObject(name, parent).AddComponent<RectTransform>();

    public static Image CreateImage(Transform parent, string name, ImageShape shape = ImageShape.Rect, Color? color = null)
    {
        var img = parent.gameObject.Host.CreateObject(name, parent).AddComponent<Image>();
        img.shape = shape;
        img.color = color ?? Color.white;
        return img;
    }

    /// <summary>A label filling nothing yet; labels made here do not catch the pointer.</summary>
    public static Text CreateText(Transform parent, string name, string text, float fontSize = 48f, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = parent.gameObject.Host.CreateObject(name, parent).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.white;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A casual-game button: a rounded, glossy face with a darker outline and a soft shadow, and an optional
    /// label (child "Text") and icon (child "Icon") centred on it.
    /// </summary>
    public static Button CreateButton(Transform parent, string name, Color color, string? label = null, ImageShape? icon = null, float labelSize = 56f)
    {
        var face = CreateImage(parent, name, ImageShape.RoundedRect, color);
        face.cornerRadius = 36f;
        face.gloss = 0.8f;
        face.gradientBottom = Color.Lerp(color, Color.black, 0.18f).WithAlpha(color.a);
        face.outlineColor = Color.Lerp(color, Color.black, 0.55f).WithAlpha(color.a);
        face.outlineWidth = 5f;
        face.shadowColor = new Color(0, 0, 0, 0.35f);
        face.shadowOffset = new Vector2(0, -8f);
        face.shadowSoftness = 10f;
        face.rectTransform.sizeDelta = new Vector2(360f, 140f);
        var button = face.gameObject.AddComponent<Button>();
        if (icon is ImageShape shape)
        {
            var ic = CreateImage(face.transform, "Icon", shape);
            ic.raycastTarget = false;
            ic.rectTransform.Stretch(16, 16, 16, 16);
        }
        if (label != null)
        {
            var t = CreateText(face.transform, "Text", label, labelSize);
            t.rectTransform.Stretch(12, 6, 12, 6);
            t.outlineColor = face.outlineColor;
            t.outlineWidth = 4f;
            t.bestFit = true;
            t.maxSize = (int)labelSize;
            t.minSize = Math.Max(8, (int)(labelSize * 0.4f));
        }
        return button;
    }

    /// <summary>
    /// A horizontal bar: background "Background", area "Fill Area" inset by <paramref name="inset"/>, and its
    /// fill "Fill". Not interactable unless asked (bars that show progress outnumber sliders the player drags).
    /// </summary>
    public static Slider CreateSlider(Transform parent, string name, Color background, Color fill, float inset = 6f, bool interactable = false)
    {
        var root = CreateRect(parent, name);
        root.sizeDelta = new Vector2(600f, 60f);
        var bg = CreateImage(root.transform, "Background", ImageShape.RoundedRect, background);
        bg.rectTransform.Stretch();
        bg.cornerRadius = 30f;
        var area = CreateRect(root.transform, "Fill Area").Stretch(inset, inset, inset, inset);
        var f = CreateImage(area.transform, "Fill", ImageShape.RoundedRect, fill);
        f.cornerRadius = 30f;
        f.gradientBottom = Color.Lerp(fill, Color.black, 0.15f).WithAlpha(fill.a);
        f.gloss = 0.6f;
        f.raycastTarget = false;
        f.rectTransform.Stretch();
        var slider = root.gameObject.AddComponent<Slider>();
        slider.interactable = interactable;
        slider.fillRect = f.rectTransform;
        return slider;
    }

    /// <summary>A check box: a rounded "Background" and a tick "Checkmark" shown while on.</summary>
    public static Toggle CreateToggle(Transform parent, string name, Color box, Color check, bool isOn = false)
    {
        var bg = CreateImage(parent, name, ImageShape.RoundedRect, box);
        bg.cornerRadius = 20f;
        bg.outlineColor = Color.Lerp(box, Color.black, 0.5f).WithAlpha(box.a);
        bg.outlineWidth = 4f;
        bg.rectTransform.sizeDelta = new Vector2(90f, 90f);
        var mark = CreateImage(bg.transform, "Checkmark", ImageShape.Check, check);
        mark.raycastTarget = false;
        mark.rectTransform.Stretch(10, 10, 10, 10);
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        toggle.isOn = isOn;
        return toggle;
    }

    /// <summary>A text entry: a rounded box with a "Text" label and a grey "Placeholder".</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, float fontSize = 44f)
    {
        var bg = CreateImage(parent, name, ImageShape.RoundedRect, Color.white);
        bg.cornerRadius = 18f;
        bg.outlineColor = new Color(0.55f, 0.55f, 0.6f);
        bg.outlineWidth = 3f;
        bg.rectTransform.sizeDelta = new Vector2(600f, 100f);
        var text = CreateText(bg.transform, "Text", "", fontSize, new Color(0.15f, 0.15f, 0.2f), TextAlignment.MiddleLeft);
        text.wrap = false;
        text.rectTransform.Stretch(24, 8, 24, 8);
        var hint = CreateText(bg.transform, "Placeholder", placeholder, fontSize, new Color(0.6f, 0.6f, 0.65f), TextAlignment.MiddleLeft);
        hint.wrap = false;
        hint.rectTransform.Stretch(24, 8, 24, 8);
        var field = bg.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.SetTextWithoutNotify("");
        return field;
    }
}
