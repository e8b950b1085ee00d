using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content.UI;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>
/// The look every popup shares: a dimmed backdrop that swallows touches, a cream card with a coloured
/// ribbon title, and big rounded buttons. Sizes are reference units of the portrait canvas; cards stay
/// within 960 wide so they read the same from tall phones to tablets.
/// </summary>
public static class PopupFrame
{
    public const float ButtonHeight = 170f;

    /// <summary>The card a popup scales in and out; <see cref="body"/> is where its content goes.</summary>
    public readonly record struct Card(RectTransform root, RectTransform panel, Transform body);

    /// <summary>
    /// Lays out the backdrop and card on <paramref name="root"/> and hooks them to <paramref name="popup"/>.
    /// The body is the card less its ribbon and margins; <paramref name="title"/> is the title's text key.
    /// </summary>
    public static Card Build(GameObject root, PopupBase popup, string title, Vector2 cardSize, Color ribbon)
    {
        var rt = root.AddComponent<RectTransform>();
        Stretch(rt);
        Image(rt, new Color(0.04f, 0.06f, 0.16f, 0.62f), raycast: true);

        var panel = Rect(root.transform, "Table", V(0.5f, 0.5f), V(0, 0), cardSize);
        var card = Image(panel, Palette.Cream, ImageShape.RoundedRect, 64);
        card.gradientBottom = Color.Hex("#F3E2BC");
        card.outlineColor = Palette.Ink.WithAlpha(0.85f);
        card.outlineWidth = 8;
        card.shadowColor = new Color(0, 0, 0, 0.45f);
        card.shadowOffset = V(0, -18);
        card.shadowSoftness = 26;
        card.raycastTarget = true;

        var band = Rect(panel.transform, "Ribbon", V(0.5f, 1f), V(0, -10), V(cardSize.X + 60, 150));
        var ribbonImg = Image(band, ribbon, ImageShape.RoundedRect, 40);
        ribbonImg.gradientBottom = Color.Lerp(ribbon, Color.black, 0.2f);
        ribbonImg.outlineColor = Palette.Ink.WithAlpha(0.85f);
        ribbonImg.outlineWidth = 7;
        ribbonImg.gloss = 0.5f;
        ribbonImg.shadowColor = Palette.Shade;
        var titleText = Text(Rect(band.transform, "Title", V(0.5f, 0.5f), V(0, 4), V(cardSize.X - 80, 130)), "", 84, Palette.White);
        Say(titleText, title);
        titleText.bold = true;
        titleText.outlineColor = Palette.Ink;
        titleText.outlineWidth = 7;
        titleText.bestFit = true;
        titleText.maxSize = 84;
        titleText.minSize = 40;

        var body = Rect(panel.transform, "Body", V(0.5f, 0.5f), V(0, -50), V(cardSize.X - 100, cardSize.Y - 220));

        popup.rectTransform = rt;
        popup.tableTransform = panel.transform;
        return new Card(rt, panel, body.transform);
    }

    /// <summary>The round red cross at the card's top-right corner that closes the popup.</summary>
    public static Button CloseButton(Card card, Action onClick)
    {
        var b = UIFactory.CreateButton(card.panel.transform, "Btn_Close", Palette.Red, icon: ImageShape.Close);
        var face = b.GetComponent<Image>()!;
        face.shape = ImageShape.Circle;
        // Centred near the card's corner, over the end of the ribbon.
        b.GetComponent<RectTransform>()!.Place(V(1f, 1f), V(-25, -25), V(140, 140), V(0.5f, 0.5f));
        b.transform.Find("Icon")!.gameObject.GetComponent<RectTransform>()!.Stretch(30, 30, 30, 30);
        b.onClick.AddListener(() => onClick());
        // Enter closes a popup that has nothing else to press.
        KeyButton.Mark(b, KeyRole.Main, rank: 10);
        return b;
    }

    /// <summary>A wide button of the game's look, its centre at <paramref name="pos"/> from the parent's centre; <paramref name="label"/> is a text key (or empty).</summary>
    public static Button BigButton(Transform parent, string name, string label, Color color, Vector2 pos, float width, Action onClick, ImageShape? icon = null)
    {
        var b = UIFactory.CreateButton(parent, name, color, "", labelSize: 78);
        b.GetComponent<RectTransform>()!.Place(V(0.5f, 0.5f), pos, V(width, ButtonHeight));
        var caption = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        if (label.Length > 0) Say(caption, label);
        caption.bold = true;
        caption.outlineWidth = 6;
        if (icon is ImageShape shape)
        {
            var text = b.transform.Find("Text")!.gameObject.GetComponent<RectTransform>()!;
            text.Stretch(150, 6, 24, 6);
            var ic = Rect(b.transform, "Icon", V(0f, 0.5f), V(85, 4), V(110, 110));
            Image(ic, Palette.White, shape);
        }
        b.onClick.AddListener(() => onClick());
        return b;
    }

    /// <summary>A wrapped paragraph across the body, its text from the string table by <paramref name="key"/>.</summary>
    public static Text Paragraph(Transform parent, string name, string key, Vector2 pos, Vector2 size, float fontSize = 54)
    {
        var t = Words(parent, name, key, V(0.5f, 0.5f), pos, size, fontSize, Palette.Ink);
        t.wrap = true;
        return t;
    }
}
