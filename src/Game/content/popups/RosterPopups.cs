/*
 * Builds two popups in code: the roster, filling PopupAllCharacter and a CharacterStatUI for each
 * cell, and the new-soldier popup, filling PopupNewCharacter. Both start from the shared frame,
 * and both draw their health and damage through Stat, which returns just the label to be written
 * to. Tabs and cells each carry two complete looks one above the other, and the references to both
 * are handed over so that changing state is a matter of switching objects. Names and numbers are
 * left empty here, to be set on the components' labels.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Engine.UI;
using Game.Content.UI;
using Game.Flow;
using Game.Run;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>
/// Layouts of the roster (two tabs over a 3 × 3 grid of soldier cards) and of the new-soldier popup.
/// Portraits are photographed from the soldier templates; the figure shape under them is what shows
/// where nothing can be photographed.
/// </summary>
public static class RosterPopups
{
    /// <summary>
    /// Tied to the three columns and three rows of the grid: the cell positions divide by 3, so a
    /// larger count would run below the grid's rectangle.
    /// </summary>
    public const int Slots = 9;
    /// <summary>
    /// Three cells and two gaps make 850 by 1156, which just fits the body's width of 860.
    /// </summary>
    private static readonly Vector2 CellSize = V(270, 372);
    private const float Gap = 20;

    // Locked levels show as a dark outline of the soldier.
    private static readonly Color Silhouette = new(0.13f, 0.15f, 0.24f, 1f);

    public static readonly Template AllCharacter = new("PopupAllCharacter", root =>
    {
        var popup = root.AddComponent<PopupAllCharacter>();
        // The same name as the button that opens it.
        var card = PopupFrame.Build(root, popup, "hud.heroes", V(960, 1640), Palette.Blue);
        var body = card.body;
        // Half the body's height, 710. The 1640 repeats the card height passed above and the 220
        // is what the frame takes off it, so all three must change together. The tabs then sit at
        // y 630.
        float top = (1640 - 220) / 2f;
        (popup.obj_MeleeEnable, popup.obj_MeleeDisable) = Tab(body, "Btn_Melee", "hud.melee", ImageShape.Sword, -215, top - 80, popup.Btn_Melee);
        (popup.obj_RangeEnable, popup.obj_RangeDisable) = Tab(body, "Btn_Range", "hud.ranged", ImageShape.Bow, 215, top - 80, popup.Btn_Range);

        var grid = Rect(body, "Grid", V(0.5f, 0.5f), V(0, -70), V(3 * CellSize.X + 2 * Gap, 3 * CellSize.Y + 2 * Gap));
        popup.listCharacterStat = new CharacterStatUI[Slots];
        for (int i = 0; i < Slots; i++)
        {
            // Steps are 290 across and 392 down, counted from the middle cell. Cell 3 is column 0,
            // row 1, at (-290, 0); cell 8 is at (290, -392).
            float x = (i % 3 - 1) * (CellSize.X + Gap);
            float y = -(i / 3 - 1) * (CellSize.Y + Gap);
            popup.listCharacterStat[i] = Cell(grid.transform, i, V(x, y));
        }
        PopupFrame.CloseButton(card, popup.Close);
    });

    public static readonly Template NewCharacter = new("PopupNewCharacter", root =>
    {
        var popup = root.AddComponent<PopupNewCharacter>();
        var card = PopupFrame.Build(root, popup, "newsoldier.title", V(900, 1300), Palette.GoldDark);
        var body = card.body;

        var stage = Rect(body, "Stage", V(0.5f, 0.5f), V(0, 170), V(620, 620));
        // The rays have a parent of their own, which the popup can turn without moving the glow or
        // the portrait.
        var rays = Rect(stage.transform, "Rays", V(0.5f, 0.5f), V(0, 0), V(760, 760));
        for (int i = 0; i < 8; i++)
        {
            var ray = Rect(rays.transform, "Ray" + i, V(0.5f, 0.5f), V(0, 0), V(70, 760));
            // Eight bars through the centre, 22.5 degrees apart, look like sixteen beams; a ninth
            // would fall on the first.
            ray.transform.localEulerAngles = new Vector3(0, 0, i * 22.5f);
            var beam = Image(ray, Palette.Gold.WithAlpha(0.75f), ImageShape.RoundedRect, 35);
            beam.gradientBottom = Palette.GoldDark.WithAlpha(0.75f);
        }
        popup.raysTransform = rays.transform;
        // Drawn after the rays, so it hides where they cross and gives the portrait a calm ground.
        var glow = Image(Rect(stage.transform, "Glow", V(0.5f, 0.5f), V(0, 0), V(470, 470)), Palette.White.WithAlpha(0.9f), ImageShape.Circle);
        glow.gradientBottom = Palette.Gold.WithAlpha(0.9f);
        glow.outlineColor = Palette.GoldDark;
        glow.outlineWidth = 8;
        var icon = Image(Rect(stage.transform, "Icon", V(0.5f, 0.5f), V(0, 10), V(520, 520)), Palette.White, ImageShape.Person);
        popup.icon = icon;

        var name = Label(body, "Name", "", V(0.5f, 0.5f), V(0, -200), V(780, 100), 70, Palette.Ink);
        name.bold = true;
        popup.txt_Name = name;
        popup.hp = Stat(body, "Hp", ImageShape.Heart, Palette.Red, V(-190, -320), V(340, 110), 58);
        popup.damage = Stat(body, "Damage", ImageShape.Sword, Palette.Steel, V(190, -320), V(340, 110), 58);
        // This layout has no close cross, so this button is what closes the popup.
        KeyButton.Mark(PopupFrame.BigButton(body, "Btn_Ok", "newsoldier.ok", Palette.Green, V(0, -480), 560, popup.Close));
    });

    /// <summary>One card of the grid: both looks, with the numbers and the name drawn over either.</summary>
    private static CharacterStatUI Cell(Transform grid, int index, Vector2 pos)
    {
        // Object names count from 1 while the array in the popup counts from 0, so CharacterStat_1
        // is element 0.
        var cell = Rect(grid, "CharacterStat_" + (index + 1), V(0.5f, 0.5f), pos, CellSize);
        var row = cell.gameObject.AddComponent<CharacterStatUI>();

        var unlock = Layer(cell.transform, "Unlock");
        var face = Image(unlock, Palette.White, ImageShape.RoundedRect, 34);
        face.gradientBottom = Color.Hex("#DDEBFF");
        face.outlineColor = Palette.Blue;
        face.outlineWidth = 6;
        face.shadowColor = Palette.Shade;
        face.shadowOffset = V(0, -8);
        var stageOn = Image(Rect(unlock.transform, "Stage", V(0.5f, 1f), V(0, -116), V(236, 196)), Color.Hex("#BFD9FF"), ImageShape.RoundedRect, 26);
        stageOn.gradientBottom = Color.Hex("#8DB9F5");
        row.iconUnlock = Image(Rect(unlock.transform, "IconUnlock", V(0.5f, 1f), V(0, -116), V(210, 210)), Palette.White, ImageShape.Person);
        row.obj_Unlock = unlock.gameObject;

        // Built second, so it lies over the unlocked look while both are active; neither is
        // switched off here, and the component gets both objects to choose between them.
        var locked = Layer(cell.transform, "Lock");
        var lface = Image(locked, Color.Hex("#D9DCE6"), ImageShape.RoundedRect, 34);
        lface.gradientBottom = Color.Hex("#B9BDCB");
        lface.outlineColor = Palette.Gray;
        lface.outlineWidth = 6;
        lface.shadowColor = Palette.Shade;
        lface.shadowOffset = V(0, -8);
        var stageOff = Image(Rect(locked.transform, "Stage", V(0.5f, 1f), V(0, -116), V(236, 196)), Color.Hex("#A9AEBF"), ImageShape.RoundedRect, 26);
        stageOff.gradientBottom = Color.Hex("#8E94A8");
        // Same place and size as the unlocked portrait, so the soldier does not shift when the
        // look changes; only the tint differs.
        row.iconLock = Image(Rect(locked.transform, "IconLock", V(0.5f, 1f), V(0, -116), V(210, 210)), Silhouette, ImageShape.Person);
        var padlock = Image(Rect(locked.transform, "Padlock", V(0.5f, 1f), V(84, -176), V(78, 78)), Palette.White, ImageShape.Lock);
        padlock.shadowColor = Palette.Shade;
        row.obj_Lock = locked.gameObject;

        // The name and the two pills hang on the cell itself, after both looks, so one set of
        // labels serves either state.
        var name = Label(cell.transform, "Name", "", V(0.5f, 0f), V(0, 136), V(250, 50), 34, Palette.Ink);
        name.bold = true;
        name.bestFit = true;
        name.maxSize = 34;
        name.minSize = 20;
        name.wrap = false;
        row.txt_Name = name;
        // The pills are 52 high and 58 apart, which leaves 6 between them, and the lower one ends
        // at the cell's bottom edge.
        row.hp = Stat(cell.transform, "Hp", ImageShape.Heart, Palette.Red, V(0, -102), V(236, 52), 36, V(0.5f, 0.5f));
        row.damage = Stat(cell.transform, "Damage", ImageShape.Sword, Palette.Steel, V(0, -160), V(236, 52), 36, V(0.5f, 0.5f));
        return row;
    }

    /// <summary>A pill with an icon at its left and the number beside it; returns the number's label.</summary>
    private static Text Stat(Transform parent, string name, ImageShape icon, Color iconColor, Vector2 pos, Vector2 size, float fontSize, Vector2? anchor = null)
    {
        // Everything inside is scaled from the pill's height, so one method serves both popups. At
        // 340 by 110 the corner radius is 55, the icon 99 wide and the number's box 197 wide,
        // starting just past the icon; at 236 by 52 the same box is about 168 wide.
        var pill = Rect(parent, name, anchor ?? V(0.5f, 0.5f), pos, size);
        var back = Image(pill, Palette.Ink.WithAlpha(0.78f), ImageShape.RoundedRect, size.Y / 2);
        back.outlineColor = Palette.White.WithAlpha(0.5f);
        back.outlineWidth = 2;
        var ic = Rect(pill.transform, "Icon", V(0f, 0.5f), V(size.Y * 0.6f, 0), V(size.Y * 0.9f, size.Y * 0.9f));
        var glyph = Image(ic, iconColor, icon);
        glyph.outlineColor = Palette.Ink;
        glyph.outlineWidth = 2;
        var t = Label(pill.transform, "Value", "", V(0.5f, 0.5f), V(size.Y * 0.45f, 2), V(size.X - size.Y * 1.3f, size.Y), fontSize, Palette.White);
        t.bold = true;
        t.wrap = false;
        t.bestFit = true;
        t.maxSize = (int)fontSize;
        // The cast drops any fraction: 58 may shrink to 29 and 36 to 18.
        t.minSize = (int)(fontSize * 0.5f);
        return t;
    }

    /// <summary>A tab: one button with a selected and a plain face, the popup shows one of them.</summary>
    private static (GameObject enable, GameObject disable) Tab(Transform body, string name, string caption, ImageShape icon, float x, float y, Action onPress)
    {
        var button = UIFactory.CreateButton(body, name, Palette.White);
        button.GetComponent<RectTransform>()!.Place(V(0.5f, 0.5f), V(x, y), V(410, 140));
        button.onClick.AddListener(() => onPress());
        KeyButton.Mark(button, KeyRole.Other);
        // The button's own face is cleared but kept for touches; what is seen comes from the two
        // faces added below.
        var face = button.GetComponent<Image>()!;
        face.color = Palette.White.WithAlpha(0);
        face.outlineWidth = 0;
        face.shadowColor = Color.clear;
        face.gloss = 0;
        face.gradientBottom = null;
        // The chosen tab is gold with dark writing, which reads on it; the other one is greyed.
        var on = TabFace(button.transform, "Enable", caption, icon, Palette.GoldDark, Palette.Gold, Palette.Ink, Palette.Cream);
        var off = TabFace(button.transform, "Disable", caption, icon, Color.Hex("#7F869C"), Color.Hex("#B8BDCC"), Color.Hex("#EEF0F5"), Palette.Ink);
        // The caller unpacks this pair by position, so the selected face must come first.
        return (on, off);
    }

    /// <summary>
    /// The colour names need care: edge is only mixed into the bottom of the gradient, 60 percent
    /// of the way from fill, while rim outlines the writing. The frame around the tab is
    /// Palette.Ink in either state.
    /// </summary>
    private static GameObject TabFace(Transform parent, string name, string caption, ImageShape icon, Color edge, Color fill, Color ink, Color rim)
    {
        var rt = Layer(parent, name);
        var img = Image(rt, fill, ImageShape.RoundedRect, 40);
        img.gradientBottom = Color.Lerp(fill, edge, 0.6f);
        img.outlineColor = Palette.Ink.WithAlpha(0.8f);
        img.outlineWidth = 6;
        img.gloss = 0.6f;
        img.shadowColor = Palette.Shade;
        var ic = Image(Rect(rt.transform, "Icon", V(0f, 0.5f), V(80, 0), V(96, 96)), ink, icon);
        ic.outlineColor = Palette.Ink.WithAlpha(0.7f);
        ic.outlineWidth = 3;
        // Moved 45 to the right of the centre to leave room for the icon at the left.
        var t = Words(rt.transform, "Text", caption, V(0.5f, 0.5f), V(45, 2), V(270, 110), 62, ink);
        t.bold = true;
        t.outlineColor = rim;
        t.outlineWidth = 5;
        return rt.gameObject;
    }
}
