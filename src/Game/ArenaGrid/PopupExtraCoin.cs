using Engine;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Flow.Popups;

namespace Game.ArenaGrid;

/// <summary>Offers the price of one melee and one ranged soldier in gold, paid once with a coin flight.</summary>
public sealed class PopupExtraCoin : PopupBase
{
    public Text? txt_Reward;
    public FlyRewardSpawner? rewardSpawner;

    private int reward;
    // From the collect press until the popup closes: the offer is paid once and cannot be dismissed meanwhile.
    private bool _collecting;

    /// <summary>The gold offered by this opening.</summary>
    public int Reward => reward;

    public override void Show()
    {
        base.Show();
        _collecting = false;
        var dm = DataManager.Exists ? DataManager.ins : null;
        reward = dm != null ? dm.GetSoldierPrice(SoldierType.Melee) + dm.GetSoldierPrice(SoldierType.Range) : 0;
        if (txt_Reward != null) txt_Reward.text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnBack()
    {
        if (!_collecting) Btn_Close();
    }

    /// <summary>Credits the offer at once, flies it to the counter, then hides the HUD's offer and closes.</summary>
    public void Btn_Collect()
    {
        if (_collecting || !isShowing) return;
        _collecting = true;
        GameSounds.Play(SoundEffect.ClickButton);
        var sc = SceneController.Exists ? SceneController.ins : null;
        sc?.BlockInput(true);
        if (DataManager.Exists) DataManager.ins.ChangeCurrency(Currency.Gold, reward, "ExtraCoin", true, false);
        var s = rewardSpawner;
        if (sc?.gold != null && sc.goldTransform != null && s != null)
        {
            s.StartFlyReward(8, sc.goldTransform.position, null);
            sc.gold.StartIncreaseGold(s.FirstLanding, 8 * s.spawnTime, Collected);
        }
        else Collected();
    }

    private void Collected()
    {
        var sc = SceneController.Exists ? SceneController.ins : null;
        var form = sc?.formMain;
        form?.extraCoinTransform?.gameObject.SetActive(false);
        sc?.BlockInput(false);
        if (form?.obj_Battle != null && form.obj_Battle.activeInHierarchy) form.UpdatePriceBuyArmyObject();
        Close();
        _collecting = false;
    }

    /// <summary>Declines the offer: the HUD's offer goes too, and nothing is paid.</summary>
    public void Btn_Close()
    {
        if (_collecting) return;
        var sc = SceneController.Exists ? SceneController.ins : null;
        sc?.formMain?.extraCoinTransform?.gameObject.SetActive(false);
        Close();
    }
}
