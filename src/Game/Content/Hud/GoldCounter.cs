using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content.UI;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Hud;

/// <summary>
/// The gold counter at the top right: a dark pill with the amount and a big coin over its left end.
/// It lives on a canvas above the popups, in a nested canvas whose own order is below them: with the
/// override off (the reward popups) it shows over the popup that pays, with it on it sits under it.
/// </summary>
public static class GoldCounter
{
    public const int ContainerOrder = 25;
    public const int OwnOrder = 5;

    public static Gold Build(EngineHost host, SceneController sc)
    {
        var container = Canvas(host, "CanvasGoldContainer", ContainerOrder);
        var own = Canvas(host, "CanvasGold", OwnOrder, container.transform);
        own.overrideSorting = false;

        var root = Rect(own.transform, "Gold", V(1f, 1f), V(-215, -105), V(340, 104));
        var pill = Image(root, Palette.Ink.WithAlpha(0.72f), ImageShape.RoundedRect, 52);
        pill.outlineColor = Palette.White.WithAlpha(0.35f);
        pill.outlineWidth = 4;
        var amount = Label(root.transform, "Amount", "0", V(0.5f, 0.5f), V(48, 2), V(220, 90), 64, Palette.White);
        amount.bold = true;
        amount.outlineColor = Palette.Ink;
        amount.outlineWidth = 5;
        amount.bestFit = true;
        amount.maxSize = 64;
        amount.minSize = 30;
        var coin = Rect(root.transform, "Coin", V(0f, 0.5f), V(10, 0), V(128, 128));
        Image(coin, Palette.White, ImageShape.Coin);

        var gold = root.gameObject.AddComponent<Gold>();
        gold.goldAmountTMP = amount;
        gold.canvas = own;
        gold.myTransform = root.transform;

        sc.gold = gold;
        sc.goldTransform = coin.transform;
        sc.txt_UIMoney = amount;
        sc.canvasGold = own;
        return gold;
    }
}
