/*
 * Builds the developer popup's object tree under a root and wires it to the PopupCheat component
 * that does the work. The template's callback adds that component first, because the frame, the
 * buttons and the close cross all take it or its methods as arguments. Each input and switch it
 * then creates is stored in a field of the component, so a control left unassigned here would be
 * missing there. Vertical positions are given as negative offsets from the body's top edge, which
 * Y turns into offsets from its centre.
 */
using Engine;
using Engine.UI;
using Game.Content.UI;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>Layout of the developer popup: level jump, level label, and the five switches.</summary>
public static class CheatPopup
{
    public static readonly Template Template = new("PopupCheat", root =>
    {
        var popup = root.AddComponent<PopupCheat>();
        var card = PopupFrame.Build(root, popup, "cheat.title", V(960, CardHeight), Palette.NightLight);
        var body = card.body;
        popup.txt_currentlevel = Label(body, "CurrentLevel", "", V(0.5f, 1f), V(0, -30), V(820, 70), 48, Palette.Gray);

        popup.inputLevel = Field(body, "InputLevel", "level number", -160, InputContentType.IntegerNumber);
        Small(PopupFrame.BigButton(body, "Btn_GoToLevel", "cheat.go", Palette.Green, V(290, Y(-160)), 240, popup.GoToLevel));
        popup.inputLevelText = Field(body, "InputLevelText", "level label", -320, InputContentType.Standard);
        Small(PopupFrame.BigButton(body, "Btn_Edit", "cheat.edit", Palette.Blue, V(290, Y(-320)), 240, popup.Edit));

        popup.toggle_HideUIGameplay = Switch(body, "HideUIGameplay", "cheat.hide_ui", 0);
        popup.toggle_CheatGold = Switch(body, "CheatGold", "cheat.gold", 1);
        popup.toggle_NoBanner = Switch(body, "NoBanner", "cheat.no_banner", 2);
        popup.toggle_NoInter = Switch(body, "NoInter", "cheat.no_inter", 3);
        popup.toggle_NoReward = Switch(body, "NoReward", "cheat.no_reward", 4);
        PopupFrame.CloseButton(card, popup.Close);
    });

    // Rows are placed from the body's top edge downwards.
    private const float CardHeight = 1400;
    /// <summary>
    /// With a card of 1400 this is (1400 - 220) / 2 = 590, so Y(-160) gives 430, above the centre.
    /// Changing CardHeight moves the rows with the top edge.
    /// </summary>
    private const float BodyHalfHeight = (CardHeight - 220) / 2f;
    private static float Y(float fromTop) => BodyHalfHeight + fromTop;

    // The buttons beside the text inputs match their height.
    private static void Small(Button b) => b.GetComponent<RectTransform>()!.sizeDelta = V(240, 130);

    private static InputField Field(Transform body, string name, string hint, float fromTop, InputContentType type)
    {
        var field = UIFactory.CreateInputField(body, name, hint, 50);
        field.contentType = type;
        field.characterLimit = 24;
        // Spans x from -400 to 140, while the 240 wide button centred at 290 starts at 170,
        // leaving a gap of 30. Widening either one eats into it.
        field.GetComponent<RectTransform>()!.Place(V(0.5f, 0.5f), V(-130, Y(fromTop)), V(540, 130));
        return field;
    }

    private static Toggle Switch(Transform body, string name, string caption, int row)
    {
        // Rows count from 0 and are 148 apart for a height of 128, leaving 20 between them. Row 0
        // is centred at 590 - 480 = 110 and row 4 at -482, so its lower edge is at -546, inside
        // the body's -590; a sixth row would need a taller card.
        float y = Y(-480 - row * 148);
        var back = Rect(body, name + "Row", V(0.5f, 0.5f), V(0, y), V(820, 128));
        var img = Image(back, Palette.White.WithAlpha(0.55f), ImageShape.RoundedRect, 40);
        img.outlineColor = Palette.Ink.WithAlpha(0.2f);
        img.outlineWidth = 3;
        Words(back.transform, "Caption", caption, V(0f, 0.5f), V(300, 0), V(540, 100), 54, Palette.Ink, TextAlignment.MiddleLeft).bold = true;
        var toggle = UIFactory.CreateToggle(back.transform, "toggle_" + name, Palette.White, Palette.Green);
        toggle.GetComponent<RectTransform>()!.Place(V(1f, 0.5f), V(-90, 0), V(96, 96), V(0.5f, 0.5f));
        return toggle;
    }
}
