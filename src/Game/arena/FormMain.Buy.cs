using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;
using Game.Flow;

namespace Game.ArenaGrid;

// Buying soldiers and the extra-coin offer.
public sealed partial class FormMain
{
    private int goldMelee, goldRanger;
    /// <summary>The two buy buttons, which repeat while held.</summary>
    public Engine.UI.Button? btn_BuyMelee, btn_BuyRanger;
    /// <summary>The merge-all button of the arena panel.</summary>
    public Engine.UI.Button? btn_MergeAll;
    /// <summary>The fight button of the arena panel.</summary>
    public Engine.UI.Button? btn_Fight;
    private bool isExtraCoinOpened;
    private bool isReshowing;
    private int rewardExtraCoin;

    /// <summary>The gold prices now shown on the two buy buttons.</summary>
    public (int melee, int ranger) prices => (goldMelee, goldRanger);
    /// <summary>The gold the extra-coin button gives.</summary>
    public int extraCoinReward => rewardExtraCoin;

    /// <summary>
    /// Prices and looks of the buy buttons: free while free purchases are left, gold when the gold pays
    /// for one, an advert otherwise. Looks and prices change only while the arena panel shows; the
    /// free counts always.
    /// </summary>
    public void UpdatePriceBuyArmyObject()
    {
        var save = Save();
        goldMelee = DataManager.PriceOf(save.countBuyMeleeGold);
        goldRanger = DataManager.PriceOf(save.countBuyRangerGold);
        bool panel = obj_Battle != null && obj_Battle.activeInHierarchy;
        ButtonLook(panel, save.countFreeMelee - _freeMeleeInFlight, save.gold, goldMelee, obj_FreeMelee, obj_UseGoldMelee, obj_WatchAds_Melee, txt_countFreeMelee, txt_goldMelee);
        ButtonLook(panel, save.countFreeRanger, save.gold, goldRanger, obj_FreeRanger, obj_UsegoldRanger, obj_WatchAds_Ranger, txt_countFreeRanger, txt_GoldRanger);
    }

    private static void ButtonLook(bool panel, int free, int gold, int price, GameObject? objFree, GameObject? objGold, GameObject? objAds,
        Engine.UI.Text? txtFree, Engine.UI.Text? txtPrice)
    {
        if (free > 0)
        {
            if (panel)
            {
                objFree?.SetActive(true);
                objGold?.SetActive(false);
                objAds?.SetActive(false);
            }
            if (txtFree != null) txtFree.text = Game.Run.NumberText.Of(free);
        }
        else if (gold < price)
        {
            if (!panel) return;
            objFree?.SetActive(false);
            objGold?.SetActive(false);
            objAds?.SetActive(true);
        }
        else
        {
            if (!panel) return;
            objFree?.SetActive(false);
            objGold?.SetActive(true);
            objAds?.SetActive(false);
            if (txtPrice != null) txtPrice.text = Game.Run.NumberText.Of(price);
        }
    }

    public void Btn_BuyMelee() => Buy(SoldierType.Melee);

    public void Btn_BuyRanger() => Buy(SoldierType.Range);

    /// <summary>
    /// Merges every equal pair on the grid once (the arena's merge-all), leaving alone the soldier the
    /// finger carries. Returns the number of pairs merging.
    /// </summary>
    public int Btn_MergeAll()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        var arena = CurrentArena();
        if (arena == null || (Game.Run.Controller.Exists && Game.Run.Controller.ins.isFightMode)) return 0;
        var carried = Game.Run.Controller.Exists ? Game.Run.Controller.ins.chooseSoldier : null;
        return arena.MergeAllPairs(carried);
    }

    private void Buy(SoldierType type)
    {
        bool melee = type == SoldierType.Melee;
        var save = Save();
        int price = melee ? goldMelee : goldRanger;
        // A held buy button goes on buying while a purchase is free or paid in gold; it never asks for an
        // advert by itself, that takes a tap of its own; on a full grid it stops without a sound.
        var held = melee ? btn_BuyMelee : btn_BuyRanger;
        var arena = CurrentArena();
        if (held != null && held.isRepeatClick
            && (arena == null || arena.CheckFullMatrix() || ((melee ? save.countFreeMelee : save.countFreeRanger) <= 0 && save.gold < price))) return;
        GameSounds.Play(SoundEffect.ClickButton);
        if (arena == null || arena.CheckFullMatrix()) return;
        if (melee ? save.countFreeMelee > 0 : save.countFreeRanger > 0)
        {
            if (melee) save.countFreeMelee -= 1;
            else save.countFreeRanger -= 1;
            Spawn(arena, melee);
            arena.SaveGrid();
        }
        else if (save.gold < price)
        {
            if (SceneController.Exists) SceneController.ins.BlockInput(0.3f);
            Adverts.ShowRewarded(Host.Log, melee ? "Btn_BuyMelee" : "Btn_BuyRange", melee ? "BuyMelee" : "BuyRange",
                () => { if (Alive(arena)) { Spawn(arena, melee); arena.SaveGrid(); } }, null);
        }
        else
        {
            // The soldier, the raised price and the spent gold reach the disk in the one save that the
            // gold change makes, so no quit or crash can keep one of them without the others.
            if (melee) save.countBuyMeleeGold = Saturating.Add(save.countBuyMeleeGold, 1);
            else save.countBuyRangerGold = Saturating.Add(save.countBuyRangerGold, 1);
            Spawn(arena, melee);
            arena.SaveSoldierInMatrix();
            DataManager.ins.ChangeCurrency(Currency.Gold, -price, melee ? "BuyMelee" : "BuyRanger", true, false);
            if (SceneController.Exists) SceneController.ins.gold?.StartDecreaseGold();
            if (save.gold < price && SceneController.Exists) SceneController.ins.BlockInput(0.3f);
            CheckForExtraCoin();
        }
        UpdatePriceBuyArmyObject();
    }

    private static void Spawn(Arena arena, bool melee)
    {
        if (melee) arena.SpawnMelee();
        else arena.SpawnRanger();
    }

    /// <summary>
    /// From the third level on, offers the price of one soldier of each type when the gold buys neither;
    /// hides the offer otherwise. A second offer within one form comes back 2 s later with the new amount.
    /// </summary>
    public void CheckForExtraCoin()
    {
        var dm = DataManager.ins;
        var save = dm.gameSave;
        if (save.gold < dm.GetSoldierPrice(SoldierType.Melee) && save.gold < dm.GetSoldierPrice(SoldierType.Range) && save.allLevelWin >= 3)
        {
            if (!isExtraCoinOpened)
            {
                SetExtraCoinReward();
                if (extraCoinTransform != null)
                {
                    extraCoinTransform.gameObject.SetActive(true);
                    extraCoinTransform.TweenScale(1.2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                }
                isExtraCoinOpened = true;
            }
            else if (!isReshowing)
            {
                isReshowing = true;
                Timer.Schedule(this, 2f, () =>
                {
                    isReshowing = false;
                    SetExtraCoinReward();
                    extraCoinTransform?.gameObject.SetActive(true);
                });
            }
        }
        else
        {
            extraCoinTransform?.gameObject.SetActive(false);
        }
    }

    private void SetExtraCoinReward()
    {
        var dm = DataManager.ins;
        rewardExtraCoin = Saturating.Add(dm.GetSoldierPrice(SoldierType.Melee), dm.GetSoldierPrice(SoldierType.Range));
        if (txt_extraGold != null) txt_extraGold.text = rewardExtraCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Credits the offer at once, then asks for the advert. Paid: the coins fly and the counter counts up.
    /// Not shown or closed early: the credited gold stays, the counter shows it, the offer goes away and
    /// the input is free again (the blocker would otherwise stay up for good).
    /// </summary>
    public void Btn_ExtraCoin()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        var sc = SceneController.Exists ? SceneController.ins : null;
        sc?.BlockInput(true);
        DataManager.ins.ChangeCurrency(Currency.Gold, rewardExtraCoin, "ExtraCoin", true, false);
        Adverts.ShowRewarded(Host.Log, "Btn_ExtraCoin", "ExtraCoin", ExtraCoinPaid, ExtraCoinFailed);
    }

    private void ExtraCoinPaid()
    {
        var sc = SceneController.Exists ? SceneController.ins : null;
        var spawner = sc?.rewardSpawner;
        if (sc == null || spawner == null || sc.gold == null || sc.goldTransform == null)
        {
            ExtraCoinDone();
            return;
        }
        spawner.StartFlyReward(8, sc.goldTransform.position, null);
        sc.gold.StartIncreaseGold(spawner.FirstLanding, 8 * spawner.spawnTime, ExtraCoinDone);
    }

    private void ExtraCoinDone()
    {
        extraCoinTransform?.gameObject.SetActive(false);
        if (SceneController.Exists) SceneController.ins.BlockInput(false);
        if (obj_Battle != null && obj_Battle.activeInHierarchy) UpdatePriceBuyArmyObject();
    }

    private void ExtraCoinFailed()
    {
        if (SceneController.Exists) SceneController.ins.gold?.StartDecreaseGold();
        ExtraCoinDone();
    }
}
