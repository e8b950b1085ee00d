/*
 * Builds the extra-coin offer's object tree and connects it to the PopupExtraCoin component, which
 * is added first because the frame and both buttons refer to it. The heap of rays and coins is
 * plain decoration, whereas the amount label and the coin spawner are stored in the component's
 * fields for its own use.
 */
using Engine;
using Game.Flow;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content.Hud;
using Game.Content.UI;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>Layout of the extra-coin offer: a heap of coins with the amount, collect, and the close cross.</summary>
public static class ExtraCoinPopup
{
    public static readonly Template Template = new("PopupExtraCoin", root =>
    {
        var popup = root.AddComponent<PopupExtraCoin>();
        var card = PopupFrame.Build(root, popup, "extracoin.title", V(900, 1040), Palette.GoldDark);
        var body = card.body;

        var heap = Rect(body, "Heap", V(0.5f, 0.5f), V(0, 170), V(520, 340));
        var rays = Rect(heap.transform, "Rays", V(0.5f, 0.5f), V(0, 0), V(460, 460));
        // Each bar runs through the centre and sticks out on both sides, so six bars turned by 0
        // to 150 degrees make twelve evenly spaced rays; a seventh at 180 would cover the first.
        for (int i = 0; i < 6; i++)
        {
            var ray = Rect(rays.transform, "Ray" + i, V(0.5f, 0.5f), V(0, 0), V(60, 460));
            ray.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, i * 30f);
            Image(ray, Palette.Gold.WithAlpha(0.45f), ImageShape.RoundedRect, 30);
        }
        Coin(heap.transform, -120, -40, 170);
        Coin(heap.transform, 120, -40, 170);
        Coin(heap.transform, 0, 20, 220);

        var pill = Rect(body, "Reward", V(0.5f, 0.5f), V(0, -70), V(460, 130));
        // The radius of 65 is half the pill's height of 130, which makes its ends fully round;
        // change the two together.
        var back = Image(pill, Palette.Ink.WithAlpha(0.8f), ImageShape.RoundedRect, 65);
        back.outlineColor = Palette.Gold;
        back.outlineWidth = 5;
        Label(pill.transform, "Plus", "+", V(0f, 0.5f), V(70, 4), V(80, 120), 90, Palette.Gold).bold = true;
        var amount = Label(pill.transform, "Amount", "0", V(0.5f, 0.5f), V(20, 2), V(320, 120), 90, Palette.White);
        amount.bold = true;
        // Without wrapping, a long amount stays on one line and best fit shrinks it from 90 down
        // to 40 to suit the 320 wide box.
        amount.wrap = false;
        amount.bestFit = true;
        amount.maxSize = 90;
        amount.minSize = 40;
        popup.txt_Reward = amount;

        // Has the same offset in the body as the heap, so the two share a centre; move them
        // together.
        popup.rewardSpawner = Coins.Spawner(body, "RewardSpawner", V(0, 170));
        KeyButton.Mark(PopupFrame.BigButton(body, "Btn_Collect", "extracoin.collect", Palette.Green, V(0, -290), 560, popup.Btn_Collect, ImageShape.Coin));
        PopupFrame.CloseButton(card, popup.Btn_Close);
    });

    private static void Coin(Transform parent, float x, float y, float size)
    {
        var c = Image(Rect(parent, "Coin", V(0.5f, 0.5f), V(x, y), V(size, size)), Palette.White, ImageShape.Coin);
        c.shadowColor = Palette.Shade;
        c.shadowOffset = V(0, -10);
    }
}
