using Engine;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Services;

namespace Game.ArenaGrid;

/// <summary>
/// The lucky box after a level's payout when three keys were collected: nine chests of shuffled shares
/// of a price-based amount, one key per chest, three more keys for a rewarded advert while closed chests
/// remain, and continue, which flies the chests' gold home and goes on to the next level.
/// </summary>
public sealed class PopupLuckyBox : PopupBase
{
    public const string AdScene = "PopupLuckyBox";
    public const string AdButton = "BuyKey";

    public GameObject? obj_BtnGetMoreEnable;
    public GameObject? obj_BtnGetMoreDisable;
    public GameObject? obj_BtnContinue;
    public Text? bestPriceTMP;
    public GameObject?[] keys = new GameObject?[3];
    public GameObject?[] emptyKeys = new GameObject?[3];
    public Box[] boxes = new Box[9];
    public float[] rewardPercent = Array.Empty<float>();

    private int bestPrice;
    private int boxOpened;
    public int countKey;

    // An advert for keys is on its way: further presses wait for its answer.
    private bool _askingForKeys;
    private bool _leaving;

    /// <summary>The reference amount of this opening.</summary>
    public int BestPrice => bestPrice;
    /// <summary>Chests opened in this opening.</summary>
    public int BoxOpened => boxOpened;

    /// <summary>(305 × gold purchases + 2 × 100) × 2.5, truncated: two and a half times the next two soldier prices.</summary>
    public static int BestPriceOf(GameSave save) =>
        Saturating.Times(2.5f, Saturating.Clamp(Constant.PRICE_STEP * ((long)save.countBuyMeleeGold + save.countBuyRangerGold) + 2 * Constant.PRICE_BASE));

    protected override void OnEnable()
    {
        foreach (var b in boxes)
            if (b != null) b.action = ABoxOpened;
    }

    public override void Show()
    {
        base.Show();
        boxOpened = 0;
        countKey = 3;
        _askingForKeys = false;
        _leaving = false;
        bestPrice = DataManager.Exists ? BestPriceOf(DataManager.ins.gameSave) : 0;
        if (bestPriceTMP != null) bestPriceTMP.text = bestPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rewardPercent.Length < boxes.Length)
            Host.Log.Error($"PopupLuckyBox: {rewardPercent.Length} reward shares for {boxes.Length} chests");
        Util.Shuffle(rewardPercent);
        for (int i = 0; i < boxes.Length; i++)
            if (boxes[i] != null) boxes[i].GoldAmount = i < rewardPercent.Length ? Saturating.Times(rewardPercent[i], bestPrice) : 0;
    }

    // Leaving is only by continue, which moves on to the next level.
    public override void OnBack() { }

    /// <summary>Called by a chest that has opened: one key less, and the buttons once the keys run out.</summary>
    public void ABoxOpened()
    {
        boxOpened += 1;
        countKey -= 1;
        UpdateKeys();
        if (countKey != 0) return;
        bool closedLeft = boxOpened <= 8;
        obj_BtnGetMoreEnable?.SetActive(closedLeft);
        obj_BtnGetMoreDisable?.SetActive(!closedLeft);
        obj_BtnContinue?.SetActive(true);
    }

    private void UpdateKeys()
    {
        for (int i = 0; i < 3; i++)
        {
            keys[i]?.SetActive(i < countKey);
            emptyKeys[i]?.SetActive(i >= countKey);
        }
    }

    /// <summary>Three more keys for a rewarded advert; nothing changes unless it pays.</summary>
    public void Btn_GetMore()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        // Only the usable face offers keys, and one advert at a time.
        if (_askingForKeys || _leaving || (obj_BtnGetMoreEnable != null && !obj_BtnGetMoreEnable.activeSelf)) return;
        if (!MaxManager.Exists)
        {
            Host.Log.Warning("Lỗi Btn_GetMore: no advert manager");
            return;
        }
        _askingForKeys = true;
        MaxManager.ins.ShowRewardedAd(AdScene, AdButton, GrantKeys, () => _askingForKeys = false);
    }

    private void GrantKeys()
    {
        _askingForKeys = false;
        if (!isShowing || _leaving) return;
        if (DataManager.Exists) { var s = DataManager.ins.gameSave; s.keyCollected = Saturating.Add(s.keyCollected, 3); }
        countKey += 3;
        obj_BtnGetMoreEnable?.SetActive(false);
        obj_BtnGetMoreDisable?.SetActive(true);
        UpdateKeys();
    }

    /// <summary>Flies the chests' gold (credited already) to the counter and then loads the next level; the popup closes at once.</summary>
    public void Btn_Continue()
    {
        if (_leaving) return;
        _leaving = true;
        var sc = SceneController.Exists ? SceneController.ins : null;
        var s = sc?.rewardSpawner;
        if (sc?.gold != null && sc.goldTransform != null && s != null)
        {
            s.StartFlyReward(8, sc.goldTransform.position, null);
            sc.gold.StartIncreaseGold(s.FirstLanding, 8 * s.spawnTime, NextLevel);
        }
        else NextLevel();
        Close();
    }

    private static void NextLevel()
    {
        if (GameManager.Exists) GameManager.ins.ChangeScene(Scene.Main);
    }
}
