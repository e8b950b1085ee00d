/*
 * Builds the end-of-level popup inside a template's builder: it adds the PopupEndLevel component
 * first, then lays out the frame, both titles, the reward, the multiplier bar and the two buttons,
 * and gives the component a reference to each part that changes later. The component has to come
 * first because its methods are passed on as click handlers. Nothing here works out the outcome or
 * the amounts: the amount labels start at "0" and the zone lights start dark. Positions are
 * offsets from an anchor in canvas units, so neighbouring numbers depend on each other.
 */
using System.Numerics;
using Engine;
using Game.Flow;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content.Popups;
using Game.Content.UI;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Hud;

/// <summary>
/// Layout of the end-of-level popup: a victory or defeat ribbon, the reward with its coin, the
/// multiplier bar of five zones (x2 x3 x5 x3 x2) with the sliding marker, the claim button with the
/// multiplied amount, and the quiet no-thanks under it.
/// </summary>
public static class EndLevelPopup
{
    /// <summary>
    /// The five zones take their width from this, 800 / 5 = 160 each, and follow a change here. The
    /// heights, the marker and the card's width of 940 are separate numbers and do not.
    /// </summary>
    public const float BarWidth = 800f;
    private static readonly Color Purple = Color.Hex("#9B51E0");
    private static readonly Color Orange = Color.Hex("#B85C00");

    public static readonly Template Template = new("PopupEndLevel", root =>
    {
        var popup = root.AddComponent<PopupEndLevel>();
        var card = PopupFrame.Build(root, popup, "", V(940, 1220), Palette.Green);
        // The frame's ribbon gives way to the two titles.
        card.panel.transform.Find("Ribbon")!.gameObject.SetActive(false);
        // Both bands land on the same spot of the panel, so just one should be visible at a time.
        // They are both left active here; the popup holds a reference to each so that one can be
        // hidden.
        popup.victoryTitleObj = Title(card.panel.transform, "VictoryTitle", "end.victory", Palette.Green, stars: true);
        popup.loseTitleObj = Title(card.panel.transform, "LoseTitle", "end.defeat", Palette.Red, stars: false);
        var body = card.body;

        // The reward.
        Words(body, "RewardCaption", "end.reward", V(0.5f, 0.5f), V(0, 400), V(600, 70), 52, Palette.Gray).bold = true;
        var reward = Rect(body, "Reward", V(0.5f, 0.5f), V(0, 270), V(560, 170));
        // The radius of 85 is half the plate's height of 170, which turns the ends into half
        // circles; change the two together.
        var glow = Image(reward, Palette.Gold.WithAlpha(0.35f), ImageShape.RoundedRect, 85);
        glow.outlineColor = Palette.GoldDark.WithAlpha(0.6f);
        glow.outlineWidth = 5;
        popup.earnGoldBG = glow;
        Image(Rect(reward.transform, "Coin", V(0f, 0.5f), V(95, 0), V(140, 140)), Palette.White, ImageShape.Coin);
        // Dark on the pale gold plate; white would vanish into it.
        var amount = Label(reward.transform, "txt_GoldEarned", "0", V(0.5f, 0.5f), V(60, 4), V(380, 150), 120, Palette.Ink);
        amount.bold = true;
        amount.outlineColor = Palette.Cream;
        amount.outlineWidth = 8;
        // Best fit lets the font shrink from 120 down to 60 to stay within the 380 by 150 box, so
        // a long amount gets smaller digits.
        amount.bestFit = true;
        amount.maxSize = 120;
        amount.minSize = 60;
        popup.goldEarnedTMP = amount;
        popup.rewardSpawner = Coins.Spawner(reward.transform, "RewardSpawner", V(0, 0));

        // The multiplier bar: zone 0 is the rightmost, as the lights count from the right.
        var bar = Rect(body, "BonusBar", V(0.5f, 0.5f), V(0, 30), V(BarWidth, 120));
        var frame = Image(bar, Palette.Ink, ImageShape.RoundedRect, 30);
        frame.shadowColor = Palette.Shade;
        popup.bonusBarRectTransform = bar;
        float a = BarWidth / 5f;
        // Listed from left to right. The factors are mere text here, so the code that multiplies
        // the reward has to agree with this order: by light number, 0 and 4 are x2, 1 and 3 are
        // x3, and 2 is x5.
        var zones = new[] { ("x2", Palette.Red), ("x3", Orange), ("x5", Palette.Green), ("x3", Orange), ("x2", Palette.Red) };
        for (int k = 0; k < 5; k++)
        {
            // k runs left to right; the light of the leftmost zone is number 4.
            int light = 4 - k;
            var (text, colour) = zones[k];
            // With a = 160 the centres fall at -320, -160, 0, 160 and 320. Each zone is 152 wide,
            // which leaves 8 units between neighbours and 4 at either end of the bar.
            var zone = Rect(bar.transform, "Zone" + k, V(0.5f, 0.5f), V(-2 * a + k * a, 0), V(a - 8, 104));
            var zi = Image(zone, colour, ImageShape.RoundedRect, 24);
            zi.gradientBottom = Color.Lerp(colour, Color.black, 0.25f);
            zi.gloss = 0.4f;
            // Lit: a bright rim and a glow around the zone, its colour kept (a lighter fill would wash out the text).
            var lit = Rect(zone.transform, "Light", V(0.5f, 0.5f), V(0, 0), V(a + 6, 120));
            // At 166 by 120 against the zone's 152 by 104, the light reaches 7 units past the
            // sides and 8 past the top and bottom. It covers the plain face, so gradient and gloss
            // are copied to keep the look.
            var li = Image(lit, colour, ImageShape.RoundedRect, 30);
            li.gradientBottom = zi.gradientBottom;
            li.gloss = zi.gloss;
            li.outlineColor = Color.Hex("#FFF6A8");
            li.outlineWidth = 9;
            li.shadowColor = Color.Hex("#FFE45C").WithAlpha(0.9f);
            li.shadowOffset = V(0, 0);
            li.shadowSoftness = 22;
            // Written by index, so the component must already hold an array of at least five
            // slots.
            popup.obj_Light[light] = lit.gameObject;
            lit.gameObject.SetActive(false);
            // Created after the light, so the word comes later among the zone's children and is
            // not covered when the zone lights up.
            var t = Label(zone.transform, "Text", text, V(0.5f, 0.5f), V(0, 2), V(a - 8, 100), 58, Palette.White);
            t.bold = true;
            t.outlineColor = Palette.Ink;
            t.outlineWidth = 5;
        }
        // The marker hangs over the bar and points down into it.
        var marker = Rect(bar.transform, "Indicator", V(0.5f, 0.5f), V(0, 92), V(70, 84));
        var arrow = Image(marker, Palette.White, ImageShape.Play);
        arrow.shadowColor = Palette.Shade;
        // The play triangle points right, and a quarter turn clockwise makes it point down.
        // Turned, it is 70 high, so from its centre at 92 it reaches down to 57, just inside the
        // bar's top edge at 60.
        marker.transform.localEulerAngles = new Vector3(0, 0, -90);
        popup.indicatorTransform = marker.transform;

        // Claim: the advert for the multiplied amount.
        var claim = KeyButton.Mark(PopupFrame.BigButton(body, "Btn_Claim", "", Palette.Green, V(0, -200), 640, popup.ClaimButton));
        // BigButton was given just a width; this fixes the height at 190 as well, and the corner
        // radius of 95 below is half of that.
        claim.GetComponent<RectTransform>()!.sizeDelta = V(640, 190);
        var claimFace = claim.GetComponent<Image>()!;
        claimFace.cornerRadius = 95;
        claimFace.outlineColor = Palette.Ink.WithAlpha(0.85f);
        claimFace.outlineWidth = 7;
        var video = Rect(claim.transform, "Video", V(0f, 0.5f), V(100, 4), V(110, 110));
        var videoBack = Image(video, Purple, ImageShape.Circle);
        videoBack.outlineColor = Palette.White;
        videoBack.outlineWidth = 5;
        Image(Rect(video.transform, "Glyph", V(0.5f, 0.5f), V(0, 0), V(66, 66)), Palette.White, ImageShape.Video);
        var multiplied = Label(claim.transform, "txt_GoldInClaim", "0", V(0.5f, 0.5f), V(30, 4), V(300, 130), 92, Palette.White);
        multiplied.bold = true;
        multiplied.outlineColor = Palette.Ink;
        multiplied.outlineWidth = 7;
        multiplied.bestFit = true;
        multiplied.maxSize = 92;
        multiplied.minSize = 50;
        popup.goldInClaimButton = multiplied;
        Image(Rect(claim.transform, "Coin", V(1f, 0.5f), V(-90, 4), V(100, 100)), Palette.White, ImageShape.Coin);

        // No thanks: plain text that appears after a few seconds.
        var no = Rect(body, "Btn_NoThanks", V(0.5f, 0.5f), V(0, -375), V(480, 110));
        // An invisible image that still catches the pointer, so the whole 480 by 110 area can be
        // pressed and not just the letters.
        var noHit = Image(no, Palette.White.WithAlpha(0f), ImageShape.Rect);
        noHit.raycastTarget = true;
        var noButton = KeyButton.Mark(no.gameObject.AddComponent<Button>(), KeyRole.Other);
        noButton.colorTint = false;
        noButton.onClick.AddListener(popup.NoThanksButton);
        var noText = Words(no.transform, "Text", "end.no_thanks", V(0.5f, 0.5f), V(0, 0), V(480, 100), 58, Palette.Gray);
        noText.bold = true;
        Image(Rect(no.transform, "Underline", V(0.5f, 0.5f), V(0, -34), V(270, 5)), Palette.Gray.WithAlpha(0.8f), ImageShape.RoundedRect, 2);
        // Text, underline and hit area hang under this one object, so hiding it also takes away
        // the press.
        popup.noThanksButtonObj = no.gameObject;
        popup.indicatorSpeed = 0.75f;
    });

    /// <summary>
    /// Returns the band's object, so hiding it removes the ribbon, the words and the ornaments
    /// together. The band is 160 high and centred 10 below the panel's top edge, so it rises 70
    /// above the card, with the stars or the shield higher still.
    /// </summary>
    private static GameObject Title(Transform panel, string name, string text, Color colour, bool stars)
    {
        var band = Rect(panel, name, V(0.5f, 1f), V(0, -10), V(1000, 160));
        var ribbon = Image(band, colour, ImageShape.RoundedRect, 44);
        ribbon.gradientBottom = Color.Lerp(colour, Color.black, 0.22f);
        ribbon.outlineColor = Palette.Ink.WithAlpha(0.85f);
        ribbon.outlineWidth = 7;
        ribbon.gloss = 0.5f;
        ribbon.shadowColor = Palette.Shade;
        var t = Words(band.transform, "Title", text, V(0.5f, 0.5f), V(0, 4), V(900, 140), 100, Palette.White);
        t.bold = true;
        t.outlineColor = Palette.Ink;
        t.outlineWidth = 8;
        if (stars)
        {
            for (int i = 0; i < 3; i++)
            {
                // For i = 0, 1, 2 the stars sit at x = -170, 0, 170; the middle one is 30 higher
                // and 170 wide against 130, which leaves 20 units between neighbours.
                float x = (i - 1) * 170f, y = i == 1 ? 150f : 120f, size = i == 1 ? 170f : 130f;
                var star = Image(Rect(band.transform, "Star" + i, V(0.5f, 0.5f), V(x, y), V(size, size)), Palette.White, ImageShape.Star);
                star.shadowColor = Palette.Shade;
            }
        }
        else
        {
            var badge = Image(Rect(band.transform, "Broken", V(0.5f, 0.5f), V(0, 140), V(150, 150)), Palette.Gray, ImageShape.Shield);
            badge.shadowColor = Palette.Shade;
        }
        return band.gameObject;
    }
}
