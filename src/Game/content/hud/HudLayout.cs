/*
 * Builds the main HUD under the form canvas and wires it to a FormMain component. Build makes the
 * root layer and the component, then runs one private builder per section; most of them store the
 * objects they make in the form's fields and attach the form's methods as click handlers. The
 * sections are siblings under one root, so the order of the calls is also their stacking order.
 * Objects that share a place, such as the faces of a buy button, are all created up front and
 * switched by activating one and hiding the rest. The texts and numbers given here are starting
 * values, to be overwritten through the stored references.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content.UI;
using Game.Core;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Hud;

/// <summary>
/// The main HUD's layout on the form canvas, in reference units of the portrait canvas: the top bar (key
/// bar, run bar), the start panel, the arena panel, the extra-coin offer, the soldiers' level badges and
/// the victory fireworks. Corners are anchored to the screen's corners and the panels to its bottom
/// centre, so the layout reads the same from tall phones to 3:4 tablets.
/// </summary>
public static class HudLayout
{
    /// <summary>
    /// The strip on each face takes its width from this, 430 - 30 = 400. The buttons' x positions
    /// of -235 and 235 do not: they leave 40 units between the two buttons, and a wider button
    /// needs them moved apart.
    /// </summary>
    public const float BuyButtonWidth = 430, BuyButtonHeight = 230;

    /// <summary>
    /// Needs sc.canvasForm to be set already and throws if it is null. The form is stored in the
    /// scene controller before the sections are built, and returned once the fields assigned here
    /// are filled.
    /// </summary>
    public static FormMain Build(EngineHost host, SceneController sc, Camera camera)
    {
        var canvas = sc.canvasForm!.transform;
        var root = Layer(canvas, "FormMain");
        var form = root.gameObject.AddComponent<FormMain>();
        sc.formMain = form;

        KeyBar(root.transform, form);
        RunBar(root.transform, form);
        StartPanel(root.transform, form);
        BattlePanel(root.transform, form);
        ExtraCoin(root.transform, form);
        Tutorial(root.transform);

        var badges = Layer(root.transform, "Badges");
        // The badge layer is created after the panels, so it is moved to the front of the child
        // list to lie beneath them; otherwise soldiers' badges would cover buttons and panels.
        badges.transform.SetAsFirstSibling();
        badges.gameObject.AddComponent<ArenaBadges>().badgeTemplate = Badge;
        badges.gameObject.AddComponent<ArenaLiftLook>();
        form.overflowFlyer = Flyer;

        sc.rewardSpawner = Coins.Spawner(root.transform, "RewardSpawner", V(0, 0));
        // The fireworks hang from the camera and not from the canvas, so they are objects in the
        // world that move with the view. Both come back inactive.
        form.fireworks = Fireworks.Build(camera.transform);
        form.time_1stFW = 0.5f;
        form.time_Popup = 1.8f;
        return form;
    }

    // ---- top ----

    private static void KeyBar(Transform root, FormMain form)
    {
        // The slot is where the bar shows; the bar waits to its left, off the screen, until a key is picked up.
        var slot = Rect(root, "KeysSlot", V(0f, 1f), V(225, -105), V(390, 112));
        // The slot spans 30 to 420 from the left screen edge. At -700 from the slot's centre the
        // bar's own centre is at 225 - 700 = -475 and its right edge at -280, fully out of view; a
        // local x of 0 brings it into the slot.
        var bar = Rect(slot.transform, "CollectedKeys", V(0.5f, 0.5f), V(-700, 0), V(390, 112));
        var back = Image(bar, Palette.Ink.WithAlpha(0.72f), ImageShape.RoundedRect, 56);
        back.outlineColor = Palette.White.WithAlpha(0.35f);
        back.outlineWidth = 4;
        for (int i = 0; i < 3; i++)
        {
            // The cells are centred at -120, 0 and 120, and at 96 wide they leave 24 units between
            // them.
            var cell = Rect(bar.transform, "Key" + i, V(0.5f, 0.5f), V(-120 + 120 * i, 0), V(96, 96));
            var empty = Image(Rect(cell.transform, "Empty", V(0.5f, 0.5f), V(0, 0), V(96, 96)), new Color(0f, 0f, 0f, 0.55f), ImageShape.Key);
            // The full key has the size and place of the empty one and is created after it, so
            // turning it on covers the dark outline without the empty key having to be hidden.
            var full = Image(Rect(cell.transform, "Full", V(0.5f, 0.5f), V(0, 0), V(96, 96)), Palette.White, ImageShape.Key);
            full.gameObject.SetActive(false);
            // Both arrays are written by index, so the form must already hold at least three slots
            // in each.
            form.obj_EmptyKeys[i] = empty.gameObject;
            form.obj_Keys[i] = full.gameObject;
        }
        form.collectedKeysTransform = bar.transform;
    }

    private static void RunBar(Transform root, FormMain form)
    {
        var holder = Rect(root, "RunBar", V(0.5f, 1f), V(0, -250), V(760, 90));
        // The bar runs from -300 to 300 and each dot from 291 to 369 on its side, so the dots,
        // created later, overlap the bar's ends by 9 units and leave no gap.
        var bar = Bar(holder.transform, "Progress", V(0.5f, 0.5f), V(0, 0), V(600, 34), Palette.Ink.WithAlpha(0.55f), Palette.Gold);
        var startDot = Rect(holder.transform, "Start", V(0.5f, 0.5f), V(-330, 0), V(78, 78));
        var dot = Image(startDot, Palette.Blue, ImageShape.Circle);
        dot.outlineColor = Palette.White;
        dot.outlineWidth = 6;
        Image(Rect(startDot.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(46, 46)), Palette.White, ImageShape.Person);
        var endDot = Rect(holder.transform, "Arena", V(0.5f, 0.5f), V(330, 0), V(78, 78));
        var end = Image(endDot, Palette.Red, ImageShape.Circle);
        end.outlineColor = Palette.White;
        end.outlineWidth = 6;
        Image(Rect(endDot.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(48, 48)), Palette.White, ImageShape.Sword);
        // The holder is stored and not the bar alone, so hiding it takes the two end dots along.
        form.obj_RunBar = holder.gameObject;
        form.sliderRun = bar;
    }

    // ---- start panel ----

    private static void StartPanel(Transform root, FormMain form)
    {
        var panel = Layer(root, "StartGame");
        form.obj_StartGame = panel.gameObject;

        // The level label; pressing it opens the developer popup while cheats are on.
        var labelBack = Rect(panel.transform, "Level", V(0.5f, 1f), V(0, -300), V(520, 150));
        var plate = Image(labelBack, Palette.Ink.WithAlpha(0.6f), ImageShape.RoundedRect, 75);
        // The button needs a graphic that catches the pointer, and here that is the plate behind
        // the label.
        plate.raycastTarget = true;
        var levelButton = labelBack.gameObject.AddComponent<Button>();
        levelButton.colorTint = false;
        levelButton.onClick.AddListener(form.Btn_TxtLevel_Cheat);
        var level = Words(labelBack.transform, "txt_Level", "hud.level", V(0.5f, 0.5f), V(0, 4), V(480, 130), 96, Palette.White);
        // The number goes in as a suffix of the localized text, which keeps the translated word
        // and the level apart. Writing both into the Text directly would bypass the string key.
        level.gameObject.GetComponent<Game.Core.Strings.LocalizedText>()!.SetSuffix("1");
        level.bold = true;
        level.outlineColor = Palette.Ink;
        level.outlineWidth = 7;
        form.txt_Level = level;

        Other(RoundButton(panel.transform, "Btn_Settings", V(0f, 1f), V(110, -110), 150, Palette.Blue, ImageShape.Gear, form.Btn_Settings));

        // Lucky spin: a turning wheel, "SPIN" when ready and the cooldown otherwise.
        var spin = Other(RoundButton(panel.transform, "Btn_LuckySpin", V(0f, 1f), V(140, -520), 200, Palette.Gold, null, form.Btn_LuckySpin));
        var wheel = Rect(spin.transform, "SpinImage", V(0.5f, 0.5f), V(0, 0), V(150, 150));
        Image(wheel, Palette.White, ImageShape.Wheel);
        form.spinImageTransform = wheel.transform;
        var ready = Caption(spin.transform, "Spinable", "", Palette.Green);
        // Caption takes literal text, so it gets an empty one and the string key is set on its
        // "Text" child afterwards.
        Say(ready.transform.Find("Text")!.gameObject.GetComponent<Text>()!, "hud.spin");
        // Lies exactly where the "SPIN" caption does, so just one of the two should be active; the
        // panel starts with the spin ready.
        var cooldown = Caption(spin.transform, "Cooldown", "00:00", Palette.Ink);
        form.obj_Spinable = ready.gameObject;
        form.obj_Cooldown = cooldown.gameObject;
        form.txt_Time = cooldown.transform.Find("Text")!.gameObject.GetComponent<Text>();
        cooldown.gameObject.SetActive(false);

        var roster = Other(RoundButton(panel.transform, "Btn_AllCharacter", V(1f, 1f), V(-140, -520), 200, Palette.Blue, ImageShape.Person, form.Btn_AllCharacter));
        var heroes = Caption(roster.transform, "Caption", "", Palette.Blue);
        Say(heroes.transform.Find("Text")!.gameObject.GetComponent<Text>()!, "hud.heroes");

        var start = Popups.PopupFrame.BigButton(panel.transform, "Btn_Start", "hud.play", Palette.Green, V(0, 0), 600, form.Btn_Start, ImageShape.Play);
        // BigButton's own placement is replaced here: anchored to the bottom centre, the button
        // spans 175 to 365 above the screen's lower edge. Its height of 190 is twice the corner
        // radius of 95 set below, which gives round ends.
        start.GetComponent<RectTransform>()!.Place(V(0.5f, 0f), V(0, 270), V(600, 190), V(0.5f, 0.5f));
        var face = start.GetComponent<Image>()!;
        face.cornerRadius = 95;
        face.outlineColor = Palette.Ink.WithAlpha(0.85f);
        face.outlineWidth = 7;
        start.transform.Find("Text")!.gameObject.GetComponent<Text>()!.fontSize = 96;
        KeyButton.Mark(start);
        form.obj_btnStart = start.gameObject;

        // The hand over the start button shows the swipe that steers.
        var hint = Rect(panel.transform, "Hint", V(0.5f, 0f), V(0, 400), V(560, 120));
        var track = Image(Rect(hint.transform, "Track", V(0.5f, 0.5f), V(25, 40), V(480, 24)), Palette.White.WithAlpha(0.6f), ImageShape.RoundedRect, 12);
        track.outlineColor = Palette.Ink.WithAlpha(0.4f);
        track.outlineWidth = 3;
        // Centred at 390 above the screen's bottom and 150 high, the hand reaches down to 315 and
        // so overlaps the top of the start button. Just the hand is given to the form; the track
        // stays where it is.
        var hand = Rect(hint.transform, "Hand", V(0.5f, 0.5f), V(-100, -10), V(150, 150));
        Image(hand, Palette.White, ImageShape.Hand);
        form.handTransform = hand.transform;
    }

    // ---- arena panel ----

    private static void BattlePanel(Transform root, FormMain form)
    {
        var panel = Layer(root, "Battle");
        form.obj_Battle = panel.gameObject;

        // The fight button shares its row with merge-all, which merges every equal pair at once.
        var fight = Popups.PopupFrame.BigButton(panel.transform, "Btn_Fight", "hud.fight", Palette.Red, V(0, 0), 560, form.Btn_Fight, ImageShape.Sword);
        // Fight spans -60 to 500 and merge-all -490 to -110 around the centre line, leaving 50
        // units between them. Both sit at a height of 590 with 180 units of their own, so their
        // lower edge at 500 clears the buy buttons, which end at 435.
        fight.GetComponent<RectTransform>()!.Place(V(0.5f, 0f), V(220, 590), V(560, 180), V(0.5f, 0.5f));
        var fightFace = fight.GetComponent<Image>()!;
        fightFace.cornerRadius = 90;
        fightFace.outlineColor = Palette.Ink.WithAlpha(0.85f);
        fightFace.outlineWidth = 7;
        fight.transform.Find("Text")!.gameObject.GetComponent<Text>()!.fontSize = 92;
        KeyButton.Mark(fight);
        form.btn_Fight = fight;

        var merge = Popups.PopupFrame.BigButton(panel.transform, "Btn_MergeAll", PlayerTexts.MergeAllKey, Palette.Gold, V(0, 0), 380, () => form.Btn_MergeAll(), ImageShape.Star);
        // Anchor, height and y match the fight button's to keep the two in one row; move them
        // together.
        merge.GetComponent<RectTransform>()!.Place(V(0.5f, 0f), V(-300, 590), V(380, 180), V(0.5f, 0.5f));
        var mergeFace = merge.GetComponent<Image>()!;
        mergeFace.cornerRadius = 90;
        mergeFace.outlineColor = Palette.Ink.WithAlpha(0.85f);
        mergeFace.outlineWidth = 7;
        var mergeText = merge.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        // Dark writing on the gold face; white would not read on it.
        mergeText.color = Palette.Ink;
        mergeText.outlineColor = Palette.Cream;
        mergeText.fontSize = 58;
        // The caption may shrink from 58 to 36, so a longer translation still fits the narrower of
        // the two buttons.
        mergeText.bestFit = true;
        mergeText.maxSize = 58;
        mergeText.minSize = 36;
        form.btn_MergeAll = KeyButton.Mark(merge, KeyRole.Other);

        // The out arguments write straight into the form's fields, in the order gold, free,
        // advert, price, count. The three faces share one type, as do the two texts, so the
        // compiler does not notice if two of them are swapped.
        var melee = BuyButton(panel.transform, "Btn_BuyMelee", -235, ImageShape.Sword, "hud.melee", "1", KeyRole.BuyMelee, form.Btn_BuyMelee,
            out form.obj_UseGoldMelee, out form.obj_FreeMelee, out form.obj_WatchAds_Melee, out form.txt_goldMelee, out form.txt_countFreeMelee);
        // The transform is kept as well as the button because runners without a cell fly to this
        // place.
        form.meleeButtonTransform = melee;
        form.btn_BuyMelee = melee.GetComponent<Button>();
        var ranger = BuyButton(panel.transform, "Btn_BuyRanger", 235, ImageShape.Bow, "hud.ranged", "2", KeyRole.BuyRange, form.Btn_BuyRanger,
            out form.obj_UsegoldRanger, out form.obj_FreeRanger, out form.obj_WatchAds_Ranger, out form.txt_GoldRanger, out form.txt_countFreeRanger);
        form.btn_BuyRanger = ranger.GetComponent<Button>();
    }

    /// <summary>A buy button: a soldier disc and name on top, and one of three faces below it (gold price, free with a count, advert).</summary>
    private static RectTransform BuyButton(Transform parent, string name, float x, ImageShape icon, string caption, string key, KeyRole role, Action onClick,
        out GameObject? gold, out GameObject? free, out GameObject? ads, out Text? price, out Text? count)
    {
        // Two rows fit into the height of 230: the price row covers 17 to 107 from the bottom and
        // the soldier's row 118 to 218, which leaves 11 units between them.
        var rt = Rect(parent, name, V(0.5f, 0f), V(x, 320), V(BuyButtonWidth, BuyButtonHeight));
        // The root's image is invisible and there to catch the press, since the visible face
        // changes. One hit area then serves all three faces.
        var hit = Image(rt, Palette.White.WithAlpha(0f), ImageShape.RoundedRect, 60);
        hit.raycastTarget = true;
        var button = rt.gameObject.AddComponent<Button>();
        // With no target graphic and no tint, the press shows by scale alone: the whole button
        // shrinks to 93 percent, from 430 to about 400 wide, whichever face is showing.
        button.targetGraphic = null;
        button.colorTint = false;
        button.pressedScale = 0.93f;
        // Held, it goes on buying.
        button.repeatWhileHeld = true;
        button.onClick.AddListener(() => onClick());
        KeyButton.Mark(button, role);

        var goldFace = Face(rt.transform, "UseGold", Palette.Blue);
        var goldRow = Rect(goldFace.transform, "Price", V(0.5f, 0f), V(0, 62), V(360, 90));
        Image(Rect(goldRow.transform, "Coin", V(0f, 0.5f), V(50, 0), V(84, 84)), Palette.White, ImageShape.Coin);
        price = Label(goldRow.transform, "txt_Gold", "100", V(0.5f, 0.5f), V(40, 2), V(260, 90), 70, Palette.White);
        Bold(price);
        gold = goldFace;

        var freeFace = Face(rt.transform, "Free", Palette.Green);
        var freeText = Words(freeFace.transform, "Free", "hud.free", V(0.5f, 0f), V(0, 62), V(360, 90), 70, Palette.White);
        Bold(freeText);
        // Centred 14 units in from the face's top-right corner with a half size of 48, the count
        // badge sticks out 34 units past both edges. As a child of the free face it disappears
        // with it.
        var badge = Rect(freeFace.transform, "Count", V(1f, 1f), V(-14, -14), V(96, 96));
        var badgeImg = Image(badge, Palette.Red, ImageShape.Circle);
        badgeImg.outlineColor = Palette.White;
        badgeImg.outlineWidth = 6;
        count = Label(badge.transform, "txt_Count", "0", V(0.5f, 0.5f), V(0, 2), V(90, 90), 54, Palette.White);
        Bold(count);
        free = freeFace;

        var adsFace = Face(rt.transform, "WatchAds", Color.Hex("#9B51E0"));
        var adsRow = Rect(adsFace.transform, "Ad", V(0.5f, 0f), V(0, 62), V(360, 90));
        Image(Rect(adsRow.transform, "Video", V(0f, 0.5f), V(60, 0), V(96, 96)), Palette.White, ImageShape.Video);
        var adsText = Words(adsRow.transform, "Text", "hud.free", V(0.5f, 0.5f), V(45, 2), V(240, 90), 66, Palette.White);
        Bold(adsText);
        ads = adsFace;
        // The gold face is the one left showing at the start. The faces fill the same area, so
        // code that turns one on has to turn the other two off.
        freeFace.SetActive(false);
        adsFace.SetActive(false);

        // The soldier's disc and name, over every face.
        var top = Rect(rt.transform, "Soldier", V(0.5f, 1f), V(0, -62), V(360, 100));
        var disc = Rect(top.transform, "Disc", V(0f, 0.5f), V(50, 0), V(104, 104));
        var discImg = Image(disc, Palette.White, ImageShape.Circle);
        discImg.outlineColor = Palette.Ink.WithAlpha(0.6f);
        discImg.outlineWidth = 5;
        Image(Rect(disc.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(74, 74)), Palette.White, icon);
        // The name belongs to the button and not to a face, so it is written once and stays when
        // the faces change.
        var name2 = Words(top.transform, "Name", caption, V(0.5f, 0.5f), V(50, 0), V(250, 80), 56, Palette.White);
        Bold(name2);
        KeyCap(rt.transform, key);
        return rt;
    }

    /// <summary>
    /// Makes one full-size background of a buy button and returns it active; BuyButton adds the
    /// contents and decides which face starts hidden.
    /// </summary>
    private static GameObject Face(Transform parent, string name, Color color)
    {
        var rt = Layer(parent, name);
        var img = Image(rt, color, ImageShape.RoundedRect, 56);
        img.gradientBottom = Color.Lerp(color, Color.black, 0.22f);
        img.outlineColor = Palette.Ink.WithAlpha(0.85f);
        img.outlineWidth = 7;
        img.gloss = 0.55f;
        img.shadowColor = Palette.Shade;
        img.shadowOffset = V(0, -12);
        // A darker strip under the soldier's name.
        var strip = Rect(rt.transform, "Strip", V(0.5f, 1f), V(0, -62), V(BuyButtonWidth - 30, 104));
        Image(strip, new Color(0f, 0f, 0f, 0.18f), ImageShape.RoundedRect, 46);
        return rt.gameObject;
    }

    // ---- tutorial ----

    private static void Tutorial(Transform root)
    {
        var layer = Layer(root, "Tutorial");
        // The component sits on the outer layer while the pictures hang under "Shown". Hiding that
        // child leaves the component's own object active, so it can bring the hint back.
        var tutorial = layer.gameObject.AddComponent<TutorialHands>();
        var shown = Layer(layer.transform, "Shown");
        tutorial.obj_Root = shown.gameObject;

        var hint = Rect(shown.transform, "Hint", V(0.5f, 0f), V(0, 730), V(900, 110));
        var back = Image(hint, Palette.Ink.WithAlpha(0.7f), ImageShape.RoundedRect, 55);
        back.outlineColor = Palette.White.WithAlpha(0.5f);
        back.outlineWidth = 4;
        var text = Label(hint.transform, "Text", "", V(0.5f, 0.5f), V(0, 2), V(860, 100), 60, Palette.White);
        text.bold = true;
        text.bestFit = true;
        text.maxSize = 60;
        text.minSize = 36;
        tutorial.txt_Hint = text;
        tutorial.hintRect = hint;

        var hand = Rect(shown.transform, "Hand", V(0.5f, 0.5f), V(0, 0), V(190, 190));
        // Moves the hand's reference point to 47 percent across and 92 percent up, about 15 units
        // below the top of the 190 unit picture. Placing the hand on a target then puts that point
        // on it, not the hand's middle.
        hand.pivot = V(0.47f, 0.92f);
        var handImage = Image(hand, Palette.White, ImageShape.Hand);
        handImage.shadowColor = Palette.Shade;
        handImage.shadowOffset = V(6, -10);
        tutorial.hand = hand;
        // Hint and hand start hidden together; the empty hint text is never on show from here.
        shown.gameObject.SetActive(false);
    }

    // ---- extra coin ----

    private static void ExtraCoin(Transform root, FormMain form)
    {
        // The disc is centred 140 from the right edge with a half size of 105. At the pulse's peak
        // of 1.2 that grows to 126, which still leaves 14 units to the edge.
        var rt = Rect(root, "Btn_ExtraCoin", V(1f, 0f), V(-140, 860), V(210, 210));
        var face = Image(rt, Palette.Gold, ImageShape.Circle);
        face.gradientBottom = Palette.GoldDark;
        face.outlineColor = Palette.Ink.WithAlpha(0.85f);
        face.outlineWidth = 7;
        face.shadowColor = Palette.Shade;
        face.raycastTarget = true;
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(form.Btn_ExtraCoin);
        Image(Rect(rt.transform, "Chest", V(0.5f, 0.5f), V(0, 22), V(120, 120)), Palette.White, ImageShape.Chest);
        var ad = Rect(rt.transform, "Video", V(1f, 1f), V(-20, -20), V(76, 76));
        var adBack = Image(ad, Color.Hex("#9B51E0"), ImageShape.Circle);
        adBack.outlineColor = Palette.White;
        adBack.outlineWidth = 5;
        Image(Rect(ad.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(48, 48)), Palette.White, ImageShape.Video);
        var plus = Rect(rt.transform, "Amount", V(0.5f, 0f), V(0, 40), V(220, 70));
        var plate = Image(plus, Palette.Ink.WithAlpha(0.8f), ImageShape.RoundedRect, 35);
        plate.outlineColor = Palette.White.WithAlpha(0.5f);
        plate.outlineWidth = 3;
        // The plus is a label of its own, so the amount beside it can be overwritten with the bare
        // number.
        Label(plus.transform, "Plus", "+", V(0f, 0.5f), V(30, 2), V(40, 60), 46, Palette.Gold).bold = true;
        var amount = Label(plus.transform, "txt_extraGold", "0", V(0.5f, 0.5f), V(12, 2), V(160, 60), 46, Palette.White);
        Bold(amount);
        form.txt_extraGold = amount;
        form.extraCoinTransform = rt.transform;
        // The offer starts hidden, while its stored references stay usable.
        rt.gameObject.SetActive(false);
        // In the arena the offer moves up under the gold counter, off the grid (the pulse reaches 1.2).
        form.extraCoinArenaSlot = Rect(root, "ExtraCoinArenaSlot", V(1f, 1f), V(-135, -310), V(210, 210));
    }

    // ---- small pieces ----

    private static Button Other(Button b) => KeyButton.Mark(b, KeyRole.Other);

    /// <summary>The key that presses a button, on a small cap at its top-left corner.</summary>
    private static void KeyCap(Transform button, string key)
    {
        var cap = Rect(button, "KeyCap", V(0f, 1f), V(22, -18), V(64, 64));
        var img = Image(cap, Palette.Ink, ImageShape.RoundedRect, 14);
        img.outlineColor = Palette.White;
        img.outlineWidth = 4;
        Label(cap.transform, "Key", key, V(0.5f, 0.5f), V(0, 2), V(60, 60), 40, Palette.White).bold = true;
    }


    /// <summary>
    /// Makes a round button of the given size around the anchor point. A null icon is allowed for
    /// callers that add their own picture, as the spin button does.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 pos, float size, Color color, ImageShape? icon, Action onClick)
    {
        var b = UIFactory.CreateButton(parent, name, color, icon: icon);
        b.GetComponent<RectTransform>()!.Place(anchor, pos, V(size, size), V(0.5f, 0.5f));
        var face = b.GetComponent<Image>()!;
        face.shape = ImageShape.Circle;
        face.outlineColor = Palette.Ink.WithAlpha(0.85f);
        face.outlineWidth = 7;
        var ic = b.transform.Find("Icon");
        // An inset of a fifth on each side leaves the icon 60 percent of the button: for a size of
        // 150 that is 30 per side and an icon of 90. Without an icon child the step is skipped.
        if (ic != null) ic.gameObject.GetComponent<RectTransform>()!.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        b.onClick.AddListener(() => onClick());
        return b;
    }

    /// <summary>A pill under a round button with a word on it.</summary>
    private static RectTransform Caption(Transform button, string name, string text, Color color)
    {
        // The pill's centre is 10 below the button's lower edge and its height is 70, so it covers
        // the bottom 25 units of the button and hangs 45 below it.
        var rt = Rect(button, name, V(0.5f, 0f), V(0, -10), V(210, 70));
        var pill = Image(rt, color, ImageShape.RoundedRect, 35);
        pill.outlineColor = Palette.White;
        pill.outlineWidth = 5;
        // StartPanel looks this child up by the name "Text" and does not expect null, so renaming
        // it breaks the HUD's construction.
        var t = Label(rt.transform, "Text", text, V(0.5f, 0.5f), V(0, 2), V(200, 64), 44, Palette.White);
        Bold(t);
        return rt;
    }

    /// <summary>
    /// Gives white writing a dark rim so that it stays readable on bright faces as well as dark
    /// ones.
    /// </summary>
    private static void Bold(Text t)
    {
        t.bold = true;
        t.outlineColor = Palette.Ink;
        t.outlineWidth = 5;
    }

    /// <summary>The level badge over a soldier: a disc tinted by the soldier's type, with the level on it.</summary>
    public static readonly Template Badge = new("LevelBadge", root =>
    {
        // The root arrives as a plain object, so its rect and image are added by hand here and not
        // through the layout helpers.
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = V(70, 70);
        var img = root.AddComponent<Image>();
        img.shape = ImageShape.Circle;
        img.outlineColor = Palette.White;
        img.outlineWidth = 6;
        img.shadowColor = Palette.Shade;
        img.shadowOffset = V(0, -5);
        img.shadowSoftness = 6;
        // Badges lie over the soldiers, so they must not catch a press or drag meant for what is
        // beneath them.
        img.raycastTarget = false;
        var t = Label(root.transform, "Level", "1", V(0.5f, 0.5f), V(0, 2), V(70, 70), 46, Palette.White);
        t.bold = true;
        t.outlineColor = Palette.Ink;
        t.outlineWidth = 4;
    });

    /// <summary>A runner that found no cell, flying to the melee button.</summary>
    public static readonly Template Flyer = new("OverflowRunner", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = V(96, 96);
        var img = root.AddComponent<Image>();
        img.shape = ImageShape.Circle;
        img.color = Palette.Blue;
        img.outlineColor = Palette.White;
        img.outlineWidth = 6;
        // The flyer passes over the panels on its way and must not block their buttons.
        img.raycastTarget = false;
        var glyph = Rect(root.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(60, 60));
        Image(glyph, Palette.White, ImageShape.Person);
    });
}
