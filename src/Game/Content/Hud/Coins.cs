using System.Numerics;
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content.UI;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Hud;

/// <summary>Templates of the flying coin and gem, and the spawners that burst them.</summary>
public static class Coins
{
    /// <summary>
    /// The spawner works in small units (its ring reaches 40 out); scaling it up spreads the burst across a
    /// reasonable patch of screen while its coins are scaled back to their own size.
    /// </summary>
    public const float SpawnerScale = 4.5f;
    public const float CoinSize = 110f;

    public static readonly Template Coin = new("FlyReward", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = V(CoinSize / SpawnerScale, CoinSize / SpawnerScale);
        var img = root.AddComponent<Image>();
        img.shape = ImageShape.Coin;
        img.raycastTarget = false;
        root.AddComponent<FlyReward>();
    });

    public static readonly Template Gem = new("Gem", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = V(80, 80);
        var img = root.AddComponent<Image>();
        img.shape = ImageShape.Star;
        img.color = Color.Hex("#7FE3FF");
        img.raycastTarget = false;
    });

    /// <summary>A coin spawner centred at <paramref name="pos"/> of <paramref name="parent"/> (anchored at its centre).</summary>
    public static FlyRewardSpawner Spawner(Transform parent, string name, Vector2 pos, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, anchor ?? V(0.5f, 0.5f), pos, V(10, 10));
        rt.transform.localScale = new Vector3(SpawnerScale, SpawnerScale, 1f);
        var spawner = rt.gameObject.AddComponent<FlyRewardSpawner>();
        spawner.flyRewardPrefab = Coin;
        spawner.myTransform = rt.transform;
        spawner.spawnTime = 0.06f;
        spawner.flyTime = 0.55f;
        return spawner;
    }
}
