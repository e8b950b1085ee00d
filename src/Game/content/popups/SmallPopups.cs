/*
 * Builds the object trees of the small popups in code. A Template pairs a popup's name with a
 * builder that adds the popup component to the root, has PopupFrame make the titled card, then
 * fills the card's body. The component has to come first, because later steps pass its methods to
 * buttons as callbacks and store made objects in its fields. The settings card is put together
 * from row helpers, which build the same 780 x 200 backing and icon disc at a given height.
 */
using Engine;
using Game.Core.Strings;
using Game.Run;
using Game.Core;
using Engine.UI;
using Game.Content.UI;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>Layouts of the small popups: settings, no internet, lose, the developer popup and the example.</summary>
public static class SmallPopups
{
    public static readonly Template Example = new("PopupExample", root =>
    {
        var popup = root.AddComponent<PopupExample>();
        var card = PopupFrame.Build(root, popup, "example.title", V(900, 900), Palette.Blue);
        var content = PopupFrame.Paragraph(card.body, "txtcontent", "example.text", V(0, 120), V(760, 260));
        // The popup is handed the paragraph's GameObject, not its Text, so it reaches the text
        // component through that object.
        popup.obj_txtcontent = content.gameObject;
        PopupFrame.BigButton(card.body, "Btn_PressMe", "example.press", Palette.Green, V(0, -180), 560, popup.PressMe);
        PopupFrame.CloseButton(card, popup.Close);
    });

    public static readonly Template NoInternet = new("PopupNoInternet", root =>
    {
        var popup = root.AddComponent<PopupNoInternet>();
        var card = PopupFrame.Build(root, popup, "nointernet.title", V(900, 1000), Palette.Red);
        var badge = Rect(card.body, "Badge", V(0.5f, 0.5f), V(0, 230), V(220, 220));
        var disc = Image(badge, Palette.Red, ImageShape.Circle);
        disc.outlineColor = Palette.White;
        disc.outlineWidth = 10;
        disc.shadowColor = Palette.Shade;
        // Made with Label rather than Words, since "!" is a fixed mark with no key in the string
        // table.
        Label(badge.transform, "Mark", "!", V(0.5f, 0.5f), V(0, 6), V(200, 200), 170, Palette.White).bold = true;
        PopupFrame.Paragraph(card.body, "Message", "nointernet.text", V(0, 0), V(760, 200), 60).bold = true;
        KeyButton.Mark(PopupFrame.BigButton(card.body, "Btn_Ok", "common.ok", Palette.Green, V(0, -250), 520, popup.Btn_Ok));
        PopupFrame.CloseButton(card, popup.Btn_Close);
    });

    public static readonly Template Setting = new("PopupSetting", root =>
    {
        var popup = root.AddComponent<PopupSetting>();
        var card = PopupFrame.Build(root, popup, "settings.title", V(920, 1340), Palette.Blue);
        (popup.obj_MusicOn, popup.obj_MusicOff) = SwitchRow(card.body, "Music", "settings.music", ImageShape.Note, 390, popup.Btn_Music);
        (popup.obj_SoundOn, popup.obj_SoundOff) = SwitchRow(card.body, "Sound", "settings.sound", ImageShape.Speaker, 170, popup.Btn_Sound);
        // The four rows sit 220 apart (390, 170, -50, -270) and are 200 tall, which leaves 20
        // between them; a further row needs the same step and a taller card.
        SteeringRow(card.body, -50);
        LanguageRow(card.body, -270, popup.Btn_Language);
        PopupFrame.CloseButton(card, popup.Close);
        // Anchored to the middle of the body's bottom edge. The pivot is the label's centre, so an
        // offset of 30 and a height of 60 rest it exactly on that edge.
        var version = Label(card.body, "Version", $"Crowd Merge {BuildInfo.Version} ({BuildInfo.Commit})", V(0.5f, 0f), V(0, 30), V(700, 60), 38, Palette.InkSoft);
        version.raycastTarget = false;
    });

    /// <summary>
    /// Btn_TryAgain is the only button this builder adds: unlike the other popups here, it asks for
    /// no close button.
    /// </summary>
    public static readonly Template Lose = new("PopupLose", root =>
    {
        var popup = root.AddComponent<PopupLose>();
        var card = PopupFrame.Build(root, popup, "lose.title", V(900, 1080), Palette.Red);
        // The lose popup appears as made: no panel to scale in.
        popup.tableTransform = null;
        var badge = Rect(card.body, "Badge", V(0.5f, 0.5f), V(0, 220), V(300, 300));
        var disc = Image(badge, Palette.NightLight, ImageShape.Circle);
        disc.outlineColor = Palette.White;
        disc.outlineWidth = 10;
        disc.shadowColor = Palette.Shade;
        // Shield and cross are both centred on the badge; the cross is the smaller, 120 against
        // 180 x 200, so the shield shows round it.
        var skull = Rect(badge.transform, "Shield", V(0.5f, 0.5f), V(0, 0), V(180, 200));
        Image(skull, Palette.Gray, ImageShape.Shield);
        var cross = Rect(badge.transform, "Cross", V(0.5f, 0.5f), V(0, 0), V(120, 120));
        Image(cross, Palette.Red, ImageShape.Close);
        PopupFrame.Paragraph(card.body, "Message", "lose.text", V(0, -30), V(760, 170), 60).bold = true;
        KeyButton.Mark(PopupFrame.BigButton(card.body, "Btn_TryAgain", "lose.try_again", Palette.Green, V(0, -280), 640, popup.Btn_TryAgain, ImageShape.Arrow));
    });

    // The steering sensitivity: an icon disc, the caption, and a button with the step's name over a row of dots.
    private static void SteeringRow(Transform body, float y)
    {
        var row = Rect(body, "SteeringRow", V(0.5f, 0.5f), V(0, y), V(780, 200));
        var back = Image(row, Palette.White.WithAlpha(0.55f), ImageShape.RoundedRect, 50);
        back.outlineColor = Palette.Ink.WithAlpha(0.2f);
        back.outlineWidth = 4;
        // Lives on the row itself and is created before the button, whose press it handles;
        // txt_Value and dots are filled in further down, once those objects exist.
        var setting = row.gameObject.AddComponent<SteeringSettingRow>();

        var disc = Rect(row.transform, "Icon", V(0f, 0.5f), V(110, 0), V(150, 150));
        var discImg = Image(disc, Palette.Blue, ImageShape.Circle);
        discImg.outlineColor = Palette.Ink.WithAlpha(0.7f);
        discImg.outlineWidth = 5;
        Image(Rect(disc.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(95, 95)), Palette.White, ImageShape.Hand);
        var label = Words(row.transform, "Caption", PlayerTexts.SettingSteeringKey, V(0f, 0.5f), V(340, 0), V(260, 100), 56, Palette.Ink, TextAlignment.MiddleLeft);
        label.bold = true;
        // Set by hand instead of through FitOneLine: the wrap setting stays as made and the text
        // shrinks no further than 36, where FitOneLine would allow 28.
        label.bestFit = true;
        label.maxSize = 56;
        label.minSize = 36;

        // Starts with the default step's name, so DefaultStep must be a valid index into
        // SteeringSteps.
        var button = UIFactory.CreateButton(row.transform, "Btn_Steering", Palette.Green, PlayerTexts.SteeringSteps[SteeringSensitivity.DefaultStep], labelSize: 44);
        button.GetComponent<RectTransform>()!.Place(V(1f, 0.5f), V(-160, 8), V(250, 130), V(0.5f, 0.5f));
        button.onClick.AddListener(setting.Btn_Steering);
        KeyButton.Mark(button, KeyRole.Other);
        // Found by name among the button's children. A different child name would give null here
        // and fail on the next access, as the "!" only silences the compiler.
        var text = button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        text.bold = true;
        text.rectTransform.Stretch(10, 30, 10, 6);
        setting.txt_Value = text;
        // The number of dots follows the Factors array, so adding a factor adds a dot without a
        // change here.
        int n = SteeringSensitivity.Factors.Length;
        setting.dots = new Image?[n];
        for (int i = 0; i < n; i++)
        {
            // Subtracting (n - 1) / 2f centres the dots on the button: with n = 5 they stand at
            // -68, -34, 0, 34 and 68, with n = 4 at -51, -17, 17 and 51. The 2f matters, as
            // integer division would push an even count off centre.
            var dot = Rect(button.transform, "Dot" + i, V(0.5f, 0f), V((i - (n - 1) / 2f) * 34, 24), V(22, 22));
            setting.dots[i] = Image(dot, Palette.White, ImageShape.Circle);
        }
    }

    // One switch: an icon disc, a caption and a pill whose "ON" and "OFF" faces the popup shows by the record.
    private static (GameObject on, GameObject off) SwitchRow(Transform body, string name, string caption, ImageShape icon, float y, Action onPress)
    {
        // The name is the stem of the object names: "Music" gives "MusicRow" and "Btn_Music".
        var row = Rect(body, name + "Row", V(0.5f, 0.5f), V(0, y), V(780, 200));
        var back = Image(row, Palette.White.WithAlpha(0.55f), ImageShape.RoundedRect, 50);
        back.outlineColor = Palette.Ink.WithAlpha(0.2f);
        back.outlineWidth = 4;

        var disc = Rect(row.transform, "Icon", V(0f, 0.5f), V(110, 0), V(150, 150));
        var discImg = Image(disc, Palette.Blue, ImageShape.Circle);
        discImg.outlineColor = Palette.Ink.WithAlpha(0.7f);
        discImg.outlineWidth = 5;
        Image(Rect(disc.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(95, 95)), Palette.White, icon);
        var label = Words(row.transform, "Caption", caption, V(0f, 0.5f), V(340, 0), V(260, 100), 70, Palette.Ink, TextAlignment.MiddleLeft);
        label.bold = true;
        FitOneLine(label, 70);

        var button = UIFactory.CreateButton(row.transform, "Btn_" + name, Palette.Green);
        button.GetComponent<RectTransform>()!.Place(V(1f, 0.5f), V(-160, 0), V(250, 130), V(0.5f, 0.5f));
        button.onClick.AddListener(() => onPress());
        KeyButton.Mark(button, KeyRole.Other);
        // The button's own face is made invisible, with clear colour and no outline, shadow, gloss
        // or gradient, so that only the pills are seen. The image itself stays as the area to
        // press, because the pills' images are made with raycastTarget off.
        var face = button.GetComponent<Image>()!;
        face.color = Palette.White.WithAlpha(0);
        face.outlineWidth = 0;
        face.shadowColor = Color.clear;
        face.gloss = 0;
        face.gradientBottom = null;
        // Both faces fill the same button and are both left active here; the popup has to hide one
        // of them through the objects returned.
        var on = Pill(button.transform, "On", "settings.on", Palette.Green, knobRight: true);
        var off = Pill(button.transform, "Off", "settings.off", Palette.Gray, knobRight: false);
        return (on, off);
    }

    // The language row: the language's own name on a button that moves on to the next language.
    private static void LanguageRow(Transform body, float y, Action onPress)
    {
        var row = Rect(body, "LanguageRow", V(0.5f, 0.5f), V(0, y), V(780, 200));
        var back = Image(row, Palette.White.WithAlpha(0.55f), ImageShape.RoundedRect, 50);
        back.outlineColor = Palette.Ink.WithAlpha(0.2f);
        back.outlineWidth = 4;
        var disc = Rect(row.transform, "Icon", V(0f, 0.5f), V(110, 0), V(150, 150));
        var discImg = Image(disc, Palette.Blue, ImageShape.Circle);
        discImg.outlineColor = Palette.Ink.WithAlpha(0.7f);
        discImg.outlineWidth = 5;
        // A fixed sample of letters, made with Label so that it stays the same in every language.
        Label(disc.transform, "Glyph", "Aa", V(0.5f, 0.5f), V(0, 4), V(130, 110), 72, Palette.White).bold = true;
        var caption = Words(row.transform, "Caption", "settings.language", V(0f, 0.5f), V(340, 0), V(260, 100), 70, Palette.Ink, TextAlignment.MiddleLeft);
        caption.bold = true;
        FitOneLine(caption, 70);

        var button = KeyButton.Mark(PopupFrame.BigButton(row.transform, "Btn_Language", Game.Core.Strings.StringTable.NameKey, Palette.Blue, V(0, 0), 260, onPress), KeyRole.Other);
        // Replaces the centred position BigButton was given: the centre now lies 150 in from the
        // row's right edge, and half the width is 130, so 20 remain free at that edge.
        button.GetComponent<RectTransform>()!.Place(V(1f, 0.5f), V(-150, 0), V(260, 130), V(0.5f, 0.5f));
        var text = button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        // The margins narrow the text's rectangle, and the fitting below then shrinks a long
        // language name to stay inside them.
        text.gameObject.GetComponent<RectTransform>()!.Stretch(16, 6, 16, 6);
        FitOneLine(text, 54);
    }

    // Captions differ in length from one language to another: a long one shrinks on its line instead of wrapping.
    private static void FitOneLine(Text t, int size)
    {
        // The given size is both the normal size and the upper limit, so a short caption is never
        // enlarged.
        t.fontSize = size;
        t.wrap = false;
        t.bestFit = true;
        t.maxSize = size;
        // Integer division sets the lower limit: 70 gives 35 and 54 gives 27.
        t.minSize = size / 2;
    }

    /// <summary>
    /// One face of a switch, with the knob at one end and the word at the other; knobRight mirrors
    /// both.
    /// </summary>
    private static GameObject Pill(Transform parent, string name, string text, Color color, bool knobRight)
    {
        var rt = Layer(parent, name);
        // A radius of 65 is half the button's height of 130, which makes the ends full half
        // circles.
        var pill = Image(rt, color, ImageShape.RoundedRect, 65);
        pill.gradientBottom = Color.Lerp(color, Color.black, 0.2f);
        pill.outlineColor = Palette.Ink.WithAlpha(0.8f);
        pill.outlineWidth = 5;
        pill.gloss = 0.6f;
        pill.shadowColor = Palette.Shade;
        // Offsets point inwards from the anchored edge, hence the change of sign. On a 250 wide
        // button the right-hand knob covers 136 to 240, and the 130 wide text box opposite covers
        // 5 to 135, so the two do not overlap.
        var knob = Rect(rt.transform, "Knob", V(knobRight ? 1f : 0f, 0.5f), V(knobRight ? -62 : 62, 0), V(104, 104));
        var k = Image(knob, Palette.White, ImageShape.Circle);
        k.outlineColor = Palette.Ink.WithAlpha(0.5f);
        k.outlineWidth = 4;
        var t = Words(rt.transform, "Text", text, V(knobRight ? 0f : 1f, 0.5f), V(knobRight ? 70 : -70, 2), V(130, 100), 50, Palette.White);
        t.bold = true;
        t.outlineColor = Palette.Ink;
        t.outlineWidth = 4;
        return rt.gameObject;
    }
}
