/*
 * Builds the lucky spin popup in code and hands its moving and changing parts to a PopupLuckySpin
 * component, which also receives the settings for the spin. What turns is decided by parenting:
 * slices made by Slice hang under the spinning circle, while the lights and hub hang under the rim
 * and the pointer under the body, so those stay still. The free spin and the cooldown are two
 * layers, of which the second starts hidden. CardReward, with Face for its two variants, is built
 * last on the root so that it lies over the whole card.
 */
using System.Numerics;
using Engine;
using Game.Flow;
using Engine.UI;
using Game.Content.Hud;
using Game.Content.UI;
using Game.Core;
using Game.Run;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>
/// Layout of the lucky spin: a wheel of six gold slices and two card slices under a pointer at the
/// top, the free spin button or the countdown with the advert spin, and the card that pops up for a
/// card prize. The wheel's slices are radial fills of a disc, each turned to its place by the popup.
/// </summary>
public static class LuckySpinPopup
{
    /// <summary>
    /// The length of this array sets how many gold slices are built, one for each fraction.
    /// </summary>
    public static readonly float[] RewardPercents = { 0.1f, 0.25f, 0.4f, 0.5f, 0.75f, 1f };
    /// <summary>
    /// Must equal the gold slices plus the two card slices, 6 + 2, because the width of a wedge and
    /// its half-slice turn are worked out from it. Adding a fraction above without raising this
    /// would make the wedges overlap.
    /// </summary>
    public const int Slices = 8;
    private const float WheelSize = 740f;

    // Deep enough for the white amounts on them to read at 4.5 : 1.
    private static readonly Color[] GoldColours =
    {
        Color.Hex("#C0560F"), Color.Hex("#9A6A00"), Color.Hex("#C93C3C"),
        Color.Hex("#1B7F43"), Color.Hex("#2A6FD6"), Color.Hex("#0E7490"),
    };
    private static readonly Color CardColour = Color.Hex("#9B51E0");
    private static readonly Color Purple = Color.Hex("#7B3FB8");

    public static readonly Template Template = new("PopupLuckySpin", root =>
    {
        var popup = root.AddComponent<PopupLuckySpin>();
        var card = PopupFrame.Build(root, popup, "spin.title", V(960, 1440), Purple);
        var body = card.body;
        // A copy for each popup, so that writing to its fractions leaves the shared table as it
        // is.
        popup.rewardPercents = (float[])RewardPercents.Clone();
        popup.roundCount = 5;
        popup.duration = 4.5f;
        // This mode lets the turn go past a full circle; a shortest-way rotation would drop the
        // whole rounds.
        popup.rotateMode = Engine.Tweens.RotateMode.FastBeyond360;
        popup.time_RewardCardFadeOut = 1.2f;

        // The rim, the pointer and the reward spawner are all placed from this point, so the wheel
        // can be moved by changing it alone.
        var wheelPos = V(0, 170);
        var rim = Rect(body, "Rim", V(0.5f, 0.5f), wheelPos, V(WheelSize + 70, WheelSize + 70));
        var rimImg = Image(rim, Palette.Gold, ImageShape.Circle);
        rimImg.gradientBottom = Palette.GoldDark;
        rimImg.outlineColor = Palette.Ink;
        rimImg.outlineWidth = 8;
        rimImg.shadowColor = Palette.Shade;
        rimImg.shadowOffset = V(0, -16);
        rimImg.shadowSoftness = 22;

        // The rim is 70 wider than this circle, which leaves a ring 35 wide for the lights. Only
        // this transform is given to the popup for spinning.
        var circle = Rect(rim.transform, "SpinningCircle", V(0.5f, 0.5f), V(0, 0), V(WheelSize, WheelSize));
        var disc = Image(circle, Palette.Ink, ImageShape.Circle);
        disc.outlineColor = Palette.Ink;
        disc.outlineWidth = 4;
        popup.spinningCircleTransform = circle.transform;
        popup.goldPieces = new Piece[RewardPercents.Length];
        // Every slice is built at angle zero, one on top of another, and has no place on the wheel
        // until its own transform is turned. The remainder below lets the colours repeat if there
        // are ever more fractions than colours.
        for (int i = 0; i < popup.goldPieces.Length; i++)
            popup.goldPieces[i] = Slice(circle.transform, "Gold" + i, GoldColours[i % GoldColours.Length], ImageShape.Coin, spinRewardType.Gold);
        popup.cardPieces = new Piece[2];
        for (int i = 0; i < 2; i++)
            popup.cardPieces[i] = Slice(circle.transform, "Card" + i, CardColour, ImageShape.Sword, spinRewardType.MeleeCard);
        // Rim lights between the slices: they stay with the rim while the wheel turns.
        for (int i = 0; i < 16; i++)
        {
            // Sine for x and cosine for y make angle zero the top and run clockwise in steps of
            // 22.5 degrees. The radius is 388, about the middle of the ring between 370 and 405,
            // so light 4 sits at (388, 0).
            float a = i * MathF.Tau / 16f;
            float r = (WheelSize + 36) / 2f;
            var stud = Rect(rim.transform, "Light" + i, V(0.5f, 0.5f), V(MathF.Sin(a) * r, MathF.Cos(a) * r), V(26, 26));
            var s = Image(stud, i % 2 == 0 ? Palette.White : Color.Hex("#FFF2B3"), ImageShape.Circle);
            s.outlineColor = Palette.GoldDark;
            s.outlineWidth = 3;
        }
        // Created after the circle, so it covers the point where the wedges and their edges meet.
        var hub = Rect(rim.transform, "Hub", V(0.5f, 0.5f), V(0, 0), V(150, 150));
        var hubImg = Image(hub, Palette.Gold, ImageShape.Circle);
        hubImg.gradientBottom = Palette.GoldDark;
        hubImg.outlineColor = Palette.Ink;
        hubImg.outlineWidth = 7;
        hubImg.gloss = 0.7f;
        Image(Rect(hub.transform, "Star", V(0.5f, 0.5f), V(0, 0), V(90, 90)), Palette.White, ImageShape.Star);

        // The pointer over the wheel's zero angle, pointing down at the slice that wins.
        var pointer = Rect(body, "Pointer", V(0.5f, 0.5f), wheelPos + V(0, WheelSize / 2f + 10), V(120, 120));
        // The play triangle points right; a quarter turn clockwise makes it point down into the
        // wheel.
        pointer.transform.localEulerAngles = new Vector3(0, 0, -90);
        var pin = Image(pointer, Palette.Red, ImageShape.Play);
        pin.outlineColor = Palette.Ink;
        pin.outlineWidth = 6;
        pin.shadowColor = Palette.Shade;

        popup.rewardSpawner = Coins.Spawner(body, "RewardSpawner", wheelPos);

        var free = Layer(body, "SpinButtonEnable");
        KeyButton.Mark(PopupFrame.BigButton(free.transform, "Btn_Spin", "spin.free", Palette.Green, V(0, -450), 600, popup.ButtonSpin, ImageShape.Wheel));
        var freeNote = Words(free.transform, "Free", "spin.ready", V(0.5f, 0.5f), V(0, -325), V(700, 70), 46, Palette.Green);
        freeNote.bold = true;
        popup.spinButtonEnableObj = free.gameObject;

        // Takes the place of the free spin layer while the player waits, so only one of the two
        // should be active at a time.
        var wait = Layer(body, "SpinButtonDisable");
        var timer = Rect(wait.transform, "Cooldown", V(0.5f, 0.5f), V(0, -320), V(520, 90));
        var timerBack = Image(timer, Palette.Ink.WithAlpha(0.8f), ImageShape.RoundedRect, 45);
        timerBack.outlineColor = Palette.White.WithAlpha(0.4f);
        timerBack.outlineWidth = 3;
        Words(timer.transform, "Caption", "spin.free_in", V(0f, 0.5f), V(140, 2), V(230, 80), 44, Palette.Gold).bold = true;
        var countdown = Label(timer.transform, "Time", "10:00", V(1f, 0.5f), V(-125, 2), V(220, 80), 58, Palette.White);
        countdown.bold = true;
        popup.spinCooldownTMP = countdown;
        // The Other role sets the advert button apart from the close button, which is marked Main
        // for the Enter key.
        KeyButton.Mark(PopupFrame.BigButton(wait.transform, "Btn_SpinAds", "spin.ads", Palette.GoldDark, V(0, -460), 600, popup.ButtonSpinAds, ImageShape.Video), KeyRole.Other);
        popup.spinButtonDisableObj = wait.gameObject;
        wait.gameObject.SetActive(false);

        PopupFrame.CloseButton(card, popup.Close);
        // Parented to the root rather than the body and added last, so the prize covers the
        // ribbon, the wheel and the close button.
        CardReward(root.transform, popup);
    });

    /// <summary>One slice: its coloured wedge centred on the slice's up direction, an icon and the amount towards the rim.</summary>
    private static Piece Slice(Transform wheel, string name, Color colour, ImageShape icon, spinRewardType type)
    {
        // The layer shares the wheel's centre, so turning this one transform swings the wedge,
        // edge, icon and amount together.
        var rt = Layer(wheel, name);
        var piece = rt.gameObject.AddComponent<Piece>();
        piece.myTransform = rt.transform;
        piece.rewardType = type;

        var wedgeRt = Layer(rt.transform, "Wedge");
        // The fill sweeps clockwise from the top; turned back by half a slice it is centred on the top.
        wedgeRt.transform.localEulerAngles = new Vector3(0, 0, 180f / Slices);
        var wedge = Image(wedgeRt, colour, ImageShape.Circle);
        wedge.gradientBottom = Color.Lerp(colour, Color.black, 0.12f);
        wedge.type = ImageType.Filled;
        wedge.fillMethod = FillMethod.Radial360;
        // One eighth of the disc is 45 degrees. Starting 22.5 degrees left of the top, the wedge
        // ends 22.5 degrees right of it.
        wedge.fillAmount = 1f / Slices;
        wedge.fillClockwise = true;

        var edgeRt = Rect(rt.transform, "Edge", V(0.5f, 0.5f), V(0, 0), V(8, WheelSize / 2f));
        // With the pivot at its lower end the line starts at the wheel's centre and reaches the
        // rim, 370 away. Turned like the wedge, it marks the left border only; the right one is
        // drawn by the neighbouring slice.
        edgeRt.pivot = V(0.5f, 0f);
        edgeRt.transform.localEulerAngles = new Vector3(0, 0, 180f / Slices);
        Image(edgeRt, Palette.White.WithAlpha(0.85f), ImageShape.Rect);

        // Icon and amount sit about 174 and 278 from the centre. The wedge is narrow near the hub,
        // so the wider amount goes further out, where 170 still fits between the borders.
        var ic = Rect(rt.transform, "Icon", V(0.5f, 0.5f), V(0, WheelSize * 0.235f), V(92, 92));
        var glyph = Image(ic, Palette.White, icon);
        glyph.shadowColor = Palette.Shade;
        glyph.shadowOffset = V(0, -5);
        piece.img_Icon = glyph;
        var amount = Label(rt.transform, "Amount", "0", V(0.5f, 0.5f), V(0, WheelSize * 0.375f), V(170, 76), 60, Palette.White);
        amount.bold = true;
        amount.outlineColor = Palette.Ink;
        amount.outlineWidth = 6;
        amount.wrap = false;
        amount.bestFit = true;
        amount.maxSize = 60;
        amount.minSize = 30;
        piece.amountTMP = amount;
        return piece;
    }

    /// <summary>The card of a card prize: the melee or ranged face and the number of free soldiers.</summary>
    private static void CardReward(Transform root, PopupLuckySpin popup)
    {
        var rt = Rect(root, "CardReward", V(0.5f, 0.5f), V(0, 0), V(460, 620));
        var shine = Rect(rt.transform, "Shine", V(0.5f, 0.5f), V(0, 0), V(860, 860));
        for (int i = 0; i < 8; i++)
        {
            // Each ray runs right across the centre, so eight of them over 180 degrees give
            // sixteen arms.
            var ray = Rect(shine.transform, "Ray" + i, V(0.5f, 0.5f), V(0, 0), V(80, 860));
            ray.transform.localEulerAngles = new Vector3(0, 0, i * 22.5f);
            Image(ray, Palette.Gold.WithAlpha(0.6f), ImageShape.RoundedRect, 40);
        }
        var back = Image(Layer(rt.transform, "Back"), Palette.Cream, ImageShape.RoundedRect, 48);
        back.gradientBottom = Color.Hex("#F3E2BC");
        back.outlineColor = Palette.GoldDark;
        back.outlineWidth = 12;
        back.shadowColor = new Color(0, 0, 0, 0.5f);
        back.shadowOffset = V(0, -20);
        back.shadowSoftness = 30;
        // Both faces take the same place on the card, and the popup keeps both objects so that it
        // can switch between them.
        popup.obj_CardMelee = Face(rt.transform, "CardMelee", "hud.melee", ImageShape.Sword, Palette.Blue);
        popup.obj_CardRange = Face(rt.transform, "CardRange", "hud.ranged", ImageShape.Bow, Palette.Green);
        // The sign is a label of its own, so the popup only has to write the number.
        var x = Label(rt.transform, "X", "x", V(0.5f, 0f), V(-70, 110), V(80, 110), 80, Palette.Ink);
        x.bold = true;
        var amount = Label(rt.transform, "Amount", "2", V(0.5f, 0f), V(30, 116), V(160, 140), 120, Palette.Red);
        amount.bold = true;
        amount.outlineColor = Palette.Ink;
        amount.outlineWidth = 7;
        popup.cardRewardAmountTMP = amount;
        Words(rt.transform, "Caption", "spin.free_soldiers", V(0.5f, 0f), V(0, 40), V(420, 60), 44, Palette.Ink).bold = true;
        popup.obj_CardReward = rt.gameObject;
        rt.gameObject.SetActive(false);
    }

    private static GameObject Face(Transform card, string name, string caption, ImageShape icon, Color colour)
    {
        var rt = Rect(card, name, V(0.5f, 1f), V(0, -210), V(380, 360));
        var plate = Image(rt, colour, ImageShape.RoundedRect, 36);
        plate.gradientBottom = Color.Lerp(colour, Color.black, 0.25f);
        plate.outlineColor = Palette.Ink;
        plate.outlineWidth = 6;
        plate.gloss = 0.5f;
        var glyph = Image(Rect(rt.transform, "Icon", V(0.5f, 0.5f), V(0, 30), V(230, 230)), Palette.White, icon);
        glyph.shadowColor = Palette.Shade;
        var t = Words(rt.transform, "Caption", caption, V(0.5f, 0f), V(0, 50), V(340, 80), 60, Palette.White);
        t.bold = true;
        t.outlineColor = Palette.Ink;
        t.outlineWidth = 6;
        return rt.gameObject;
    }
}
