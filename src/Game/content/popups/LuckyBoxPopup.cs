/*
 * Builds the lucky box popup's object tree in code and stores the finished references on a
 * PopupLuckyBox component, whose methods the buttons call back. The template's lambda adds that
 * component first, then the shared frame, then the rows of the body from top to bottom; Chest
 * makes the grid's cells and OneLine fits the captions of the two big buttons. Paired looks, such
 * as full and empty key or closed and opened chest, are built together with one half switched off,
 * so changing state means toggling objects. Later siblings draw over earlier ones, so the order of
 * the build matters.
 */
using System.Numerics;
using Engine;
using Game.Flow;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content.UI;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>
/// Layout of the lucky box: the best prize, the three keys, a 3 × 3 grid of chests, and under them the
/// more-keys button (usable or greyed) and continue. Each chest's button is inside its closed look, so
/// an opened chest has nothing left to press. The template starts with three keys, the greyed more-keys
/// button and no continue.
/// </summary>
public static class LuckyBoxPopup
{
    /// <summary>
    /// Nine fractions for the nine chests built below. The chest loop has its own 9, so a change to
    /// either count has to be carried over by hand.
    /// </summary>
    public static readonly float[] RewardPercent = { 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.4f, 0.5f, 0.75f, 1f };
    private static readonly Vector2 ChestSize = V(240, 215);
    private const float Gap = 22;

    /// <summary>
    /// The lambda reads RewardPercent and ChestSize. Static fields are initialised in textual
    /// order, so both stand above the template.
    /// </summary>
    public static readonly Template Template = new("PopupLuckyBox", root =>
    {
        var popup = root.AddComponent<PopupLuckyBox>();
        var card = PopupFrame.Build(root, popup, "luckybox.title", V(960, 1500), Palette.GoldDark);
        var body = card.body;
        // Each popup gets its own copy, because a readonly array can still have its elements
        // written and the table is shared.
        popup.rewardPercent = (float[])RewardPercent.Clone();

        var best = Rect(body, "BestPrice", V(0.5f, 0.5f), V(0, 540), V(620, 110));
        var bestBack = Image(best, Palette.Ink.WithAlpha(0.8f), ImageShape.RoundedRect, 55);
        bestBack.outlineColor = Palette.Gold;
        bestBack.outlineWidth = 5;
        Words(best.transform, "Caption", "luckybox.best", V(0f, 0.5f), V(175, 2), V(300, 90), 50, Palette.Gold).bold = true;
        Image(Rect(best.transform, "Coin", V(1f, 0.5f), V(-230, 0), V(86, 86)), Palette.White, ImageShape.Coin);
        var amount = Label(best.transform, "Amount", "500", V(1f, 0.5f), V(-105, 2), V(170, 90), 58, Palette.White);
        amount.bold = true;
        // A longer amount shrinks from 58 down to 30 to stay inside the 170 wide box beside the
        // coin.
        amount.bestFit = true;
        amount.maxSize = 58;
        amount.minSize = 30;
        popup.bestPriceTMP = amount;

        for (int i = 0; i < 3; i++)
        {
            var slot = Rect(body, "KeySlot" + i, V(0.5f, 0.5f), V((i - 1) * 150, 410), V(130, 130));
            var disc = Image(slot, Palette.Ink.WithAlpha(0.12f), ImageShape.Circle);
            disc.outlineColor = Palette.Ink.WithAlpha(0.25f);
            disc.outlineWidth = 4;
            var on = Image(Rect(slot.transform, "Key", V(0.5f, 0.5f), V(0, 0), V(110, 110)), Palette.White, ImageShape.Key);
            on.shadowColor = Palette.Shade;
            var off = Image(Rect(slot.transform, "EmptyKey", V(0.5f, 0.5f), V(0, 0), V(110, 110)), new Color(0.25f, 0.27f, 0.35f, 0.45f), ImageShape.Key);
            // Only the elements are assigned here, so the component must already hold keys and
            // emptyKeys arrays with room for three.
            popup.keys[i] = on.gameObject;
            popup.emptyKeys[i] = off.gameObject;
            off.gameObject.SetActive(false);
        }

        var grid = Rect(body, "Chests", V(0.5f, 0.5f), V(0, -40), V(3 * ChestSize.X + 2 * Gap, 3 * ChestSize.Y + 2 * Gap));
        for (int i = 0; i < 9; i++)
        {
            // Column and row come from the remainder and the integer quotient, each shifted to run
            // from -1 to 1. Chest 5 is column 2, row 1, so it lands at (262, 0); chest 0 lands at
            // (-262, 237). The row is negated because y grows upwards.
            float x = (i % 3 - 1) * (ChestSize.X + Gap);
            float y = -(i / 3 - 1) * (ChestSize.Y + Gap);
            popup.boxes[i] = Chest(grid.transform, i, V(x, y), popup);
        }

        var more = Layer(body, "BtnGetMoreEnable");
        OneLine(KeyButton.Mark(PopupFrame.BigButton(more.transform, "Btn_GetMore", "luckybox.more_keys", Palette.GoldDark, V(-215, -535), 410, popup.Btn_GetMore, ImageShape.Video), KeyRole.Other));
        popup.obj_BtnGetMoreEnable = more.gameObject;
        more.gameObject.SetActive(false);
        var greyed = Layer(body, "BtnGetMoreDisable");
        // A plain image without a button, so pressing it does nothing. It has the place and size
        // of the live button, so swapping the two layers moves nothing on screen.
        var grey = Rect(greyed.transform, "Greyed", V(0.5f, 0.5f), V(-215, -535), V(410, PopupFrame.ButtonHeight));
        var greyImg = Image(grey, Color.Hex("#B8BDCC"), ImageShape.RoundedRect, 36);
        greyImg.gradientBottom = Color.Hex("#8E94A8");
        greyImg.outlineColor = Color.Hex("#5E6478");
        greyImg.outlineWidth = 5;
        Image(Rect(grey.transform, "Icon", V(0f, 0.5f), V(85, 4), V(110, 110)), Palette.White.WithAlpha(0.7f), ImageShape.Video);
        var greyText = Words(grey.transform, "Text", "luckybox.more_keys", V(0.5f, 0.5f), V(60, 2), V(260, 120), 70, Palette.White.WithAlpha(0.8f));
        greyText.bold = true;
        popup.obj_BtnGetMoreDisable = greyed.gameObject;

        // Under the continue button, which covers it once the keys are spent.
        var hint = Words(body, "Hint", "luckybox.hint", V(0.5f, 0.5f), V(215, -535), V(400, 150), 62, Color.Hex("#8A5200"));
        hint.bold = true;
        // Built after the hint and centred on the same point, so once active its 410 by 170 button
        // hides the 400 by 150 text.
        var go = Layer(body, "BtnContinue");
        OneLine(KeyButton.Mark(PopupFrame.BigButton(go.transform, "Btn_Continue", "common.continue", Palette.Green, V(215, -535), 410, popup.Btn_Continue), rank: 1));
        popup.obj_BtnContinue = go.gameObject;
        go.gameObject.SetActive(false);
    });

    private static void OneLine(Button b)
    {
        // Relies on the child named "Text" that the button factory makes; without it this throws.
        // A 410 wide button with an icon leaves 236 for its caption, hence one line that may
        // shrink to 36.
        var t = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        t.wrap = false;
        t.bestFit = true;
        t.maxSize = 70;
        t.minSize = 36;
    }

    /// <summary>One chest: the closed chest with its button, and the gold it reveals.</summary>
    private static Box Chest(Transform grid, int index, Vector2 pos, PopupLuckyBox popup)
    {
        var rt = Rect(grid, "Box" + index, V(0.5f, 0.5f), pos, ChestSize);
        var box = rt.gameObject.AddComponent<Box>();
        box.popup = popup;
        // The plate belongs to neither look, so it stays visible whether the chest is closed or
        // opened.
        var plate = Image(Layer(rt.transform, "Plate"), Color.Hex("#6B3FA0").WithAlpha(0.16f), ImageShape.RoundedRect, 40);
        plate.outlineColor = Color.Hex("#6B3FA0").WithAlpha(0.35f);
        plate.outlineWidth = 4;

        var closed = Layer(rt.transform, "BoxObj");
        var button = UIFactory.CreateButton(closed.transform, "Btn_OpenBox", Palette.White);
        button.GetComponent<RectTransform>()!.Stretch();
        // The button's own face is made invisible but stays as the touch area over the whole cell;
        // only the chest picture is seen.
        var face = button.GetComponent<Image>()!;
        face.color = Palette.White.WithAlpha(0);
        face.outlineWidth = 0;
        face.shadowColor = Color.clear;
        face.gloss = 0;
        face.gradientBottom = null;
        // The handler belongs to this cell's Box component, so no index has to be passed along.
        button.onClick.AddListener(box.Btn_OpenBox);
        KeyButton.Mark(button);
        var chest = Image(Rect(button.transform, "Chest", V(0.5f, 0.5f), V(0, 0), V(190, 190)), Palette.White, ImageShape.Chest);
        chest.shadowColor = Palette.Shade;
        chest.shadowOffset = V(0, -10);
        // Touches pass through the picture to the button's face beneath it.
        chest.raycastTarget = false;
        box.boxObj = closed.gameObject;

        var open = Layer(rt.transform, "GoldObj");
        var glow = Image(Rect(open.transform, "Glow", V(0.5f, 0.5f), V(0, 14), V(200, 200)), Palette.Gold.WithAlpha(0.45f), ImageShape.Star);
        glow.raycastTarget = false;
        Image(Rect(open.transform, "Coin", V(0.5f, 0.5f), V(0, 28), V(120, 120)), Palette.White, ImageShape.Coin).shadowColor = Palette.Shade;
        var amount = Label(open.transform, "Amount", "0", V(0.5f, 0f), V(0, 40), V(230, 70), 56, Palette.White);
        amount.bold = true;
        amount.outlineColor = Palette.Ink;
        amount.outlineWidth = 6;
        amount.wrap = false;
        amount.bestFit = true;
        amount.maxSize = 56;
        amount.minSize = 28;
        box.goldAmountTMP = amount;
        box.goldObj = open.gameObject;
        open.gameObject.SetActive(false);
        return box;
    }
}
