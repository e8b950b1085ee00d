using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Flow;

namespace Game.ArenaGrid;

/// <summary>
/// The end of every level. A victory pays the level's reward and moves the record to the next level as
/// it opens; a defeat pays the share of the enemies' health destroyed. A marker slides over five zones;
/// claim stops it and pays the reward times the zone's multiplier for a rewarded advert, no-thanks
/// (after 3 s) pays the plain reward. Gold is credited at most once per opening: a claim whose advert
/// failed can be tried again, but pays nothing more, and no-thanks after it only takes the player on.
/// </summary>
public sealed class PopupEndLevel : PopupBase
{
    public const string InterstitialPlacement = "Revive";
    public const float NoThanksDelay = 3f;

    public int goldEarned;
    /// <summary>After a defeat: the share of the enemies' total health destroyed, 0 to 1.</summary>
    public float damagePercent;
    /// <summary>Sweeps of the marker across the bar per second.</summary>
    public float indicatorSpeed = 0.8f;
    public GameObject? victoryTitleObj, loseTitleObj;
    public Image? earnGoldBG;
    public GameObject? noThanksButtonObj;
    public Transform? indicatorTransform;
    public RectTransform? bonusBarRectTransform;
    public Text? goldEarnedTMP;
    public Text? goldInClaimButton;
    public FlyRewardSpawner? rewardSpawner;
    public GameObject?[] obj_Light = new GameObject?[5];
    public bool isVictory;

    private float bonus = 2f;
    private Tween? indicatorTween;
    private bool _credited;
    private float _shownBonus = -1f;
    private int _shownGold = -1;

    private static readonly WaitForSecondsRealtime LoopWait = new(0.02f);

    /// <summary>The multiplier under the marker now.</summary>
    public float currentBonus => bonus;
    /// <summary>True once this opening has credited its gold.</summary>
    public bool isCredited => _credited;

    /// <summary>The plain reward of a level won with <paramref name="allLevelWin"/> levels won before it.</summary>
    public static int Reward(int allLevelWin) => Saturating.Clamp(Constant.REWARD_BASE + ((long)allLevelWin - 1) * Constant.REWARD_STEP);

    /// <summary>
    /// The multiplier and the light of the marker at <paramref name="x"/> on a bar <paramref name="width"/>
    /// wide (x from the bar's centre). Each boundary belongs to the zone on its right.
    /// </summary>
    public static (float bonus, int light) Zone(float x, float width)
    {
        float a = width / 5f;
        if (x >= -2.5f * a && x < -1.5f * a) return (2f, 4);
        if (x >= -1.5f * a && x < -0.5f * a) return (3f, 3);
        if (x >= -0.5f * a && x < 0.5f * a) return (5f, 2);
        if (x >= 0.5f * a && x < 1.5f * a) return (3f, 1);
        return (2f, 0);
    }

    /// <summary>The share of the enemies' health destroyed; none when the enemies had no health to lose.</summary>
    public static float DamageShare(int baseHp, int currentHp) => baseHp > 0 ? (float)(baseHp - currentHp) / baseHp : 0f;

    public override void Show()
    {
        if (isShowing) return;
        base.Show();
        _credited = false;
        _shownBonus = -1f;
        noThanksButtonObj?.SetActive(false);
        var dm = DataManager.ins;
        var save = dm.gameSave;
        var app = Host.Application;
        if (app.internetReachability == NetworkReachability.NotReachable && !app.isEditor && save.allLevelWin >= 2 && SceneController.Exists)
            SceneController.ins.ShowPopupNoInternet();
        victoryTitleObj?.SetActive(isVictory);
        loseTitleObj?.SetActive(!isVictory);
        if (earnGoldBG != null) earnGoldBG.enabled = isVictory;
        goldEarned = Reward(save.allLevelWin);

        if (indicatorTransform != null)
        {
            float w = BarWidth();
            indicatorTransform.KillTweens();
            var p = indicatorTransform.localPosition;
            indicatorTransform.localPosition = new Vector3(-w / 2f, p.Y, p.Z);
            indicatorTween = indicatorTransform.TweenLocalMoveX(w / 2f, 1f / Math.Max(indicatorSpeed, 0.01f))
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        StartRoutine(MultiplierLoop());

        if (isVictory)
        {
            SetGoldText(goldEarned);
            save.level = Saturating.Add(save.level, 1);
            save.allLevelWin = Saturating.Add(save.allLevelWin, 1);
            save.TrackRetryCurrentLevel = 0;
            save.amountLoseCurrentLevel = 0;
            dm.SaveData();
        }
        else
        {
            if (SoundManager.Exists) SoundManager.ins.PauseMusic();
            GameSounds.Play(SoundEffect.Lose);
            Timer.Schedule(this, FormMain.EffectLength(SoundEffect.Lose), () => { if (SoundManager.Exists) SoundManager.ins.PlayMusic(BGMusic.Menu); });
            var arena = Arena.Exists ? Arena.ins : null;
            int current = arena?.GetCurrentTotalEnemyHP() ?? 0;
            int total = arena?.totalEnemyHPBase ?? 0;
            Host.Log.Info("Enemy HP left: " + current.ToString(CultureInfo.InvariantCulture) + " of " + total.ToString(CultureInfo.InvariantCulture));
            damagePercent = DamageShare(total, current);
            Host.Log.Info("Damage: " + damagePercent.ToString(CultureInfo.InvariantCulture));
            goldEarned = Saturating.Times(damagePercent, goldEarned);
            SetGoldText(goldEarned);
            save.amountLoseCurrentLevel = Saturating.Add(save.amountLoseCurrentLevel, 1);
        }

        if (save.allLevelWin >= 3)
        {
            // After a victory the advert waits until the fireworks have played; the input stays held
            // until it is up, so that a claim cannot slip in under it.
            var form = SceneController.Exists ? SceneController.ins.formMain : null;
            float wait = isVictory && form != null ? form.FireworksLeft() : 0f;
            if (SceneController.Exists) SceneController.ins.BlockInput(wait + 0.5f);
            if (wait <= 0f) Adverts.ShowInterstitial(Host.Log, InterstitialPlacement);
            else Timer.Schedule(this, wait, () => { if (isShowing) Adverts.ShowInterstitial(Host.Log, InterstitialPlacement); });
        }
        Timer.Schedule(this, NoThanksDelay, () => noThanksButtonObj?.SetActive(true));
    }

    // The end popup has no way back: the player leaves it by claiming.
    public override void OnBack() { }

    private void SetGoldText(int gold)
    {
        if (goldEarnedTMP != null) goldEarnedTMP.text = gold.ToString(CultureInfo.InvariantCulture);
    }

    private float BarWidth() => bonusBarRectTransform != null ? bonusBarRectTransform.rect.width : 0f;

    private IEnumerator MultiplierLoop()
    {
        while (isShowing)
        {
            float x = indicatorTransform != null ? indicatorTransform.localPosition.X : 0f;
            var (b, light) = Zone(x, BarWidth());
            bonus = b;
            TurnOnLight(light);
            if (goldInClaimButton != null && (b != _shownBonus || goldEarned != _shownGold))
            {
                _shownBonus = b;
                _shownGold = goldEarned;
                goldInClaimButton.text = (b * goldEarned).ToString(CultureInfo.InvariantCulture);
            }
            yield return LoopWait;
        }
    }

    /// <summary>Lights zone light <paramref name="index"/> and puts the others out.</summary>
    public void TurnOnLight(int index)
    {
        for (int i = 0; i < obj_Light.Length; i++)
        {
            var l = obj_Light[i];
            if (l != null && l.activeSelf != (i == index)) l.SetActive(i == index);
        }
    }

    public void ClaimButton()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        indicatorTween?.Pause();
        if (!_credited)
        {
            _credited = true;
            DataManager.ins.ChangeCurrency(Currency.Gold, Saturating.Times(bonus, goldEarned), "MultiReward_Endgame", true, false);
        }
        Adverts.ShowRewarded(Host.Log, "PopupEndLevel", "MultiGold", FlyRewardAndChangeScene, ClaimNotPaid);
    }

    // The advert was not shown or closed early: the credited gold stays, so the counter shows it now,
    // and the marker slides again.
    private void ClaimNotPaid()
    {
        if (SceneController.Exists) SceneController.ins.gold?.StartDecreaseGold();
        indicatorTween?.Play();
    }

    public void NoThanksButton()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        Host.Log.Info("Claim: " + goldEarned.ToString(CultureInfo.InvariantCulture));
        indicatorTween?.Pause();
        if (!_credited)
        {
            _credited = true;
            DataManager.ins.ChangeCurrency(Currency.Gold, goldEarned, "Claim_Endgame", true, false);
        }
        FlyRewardAndChangeScene();
    }

    /// <summary>Flies the coins to the counter while it counts up, then goes on to the next scene, or to the lucky box with three keys.</summary>
    public void FlyRewardAndChangeScene()
    {
        var sc = SceneController.Exists ? SceneController.ins : null;
        sc?.BlockInput(true);
        if (sc?.gold == null || sc.goldTransform == null || rewardSpawner == null)
        {
            AfterPayout();
            return;
        }
        rewardSpawner.StartFlyReward(8, sc.goldTransform.position, null);
        sc.gold.StartIncreaseGold(rewardSpawner.FirstLanding, 8 * rewardSpawner.spawnTime, AfterPayout);
    }

    private void AfterPayout()
    {
        if (DataManager.ins.gameSave.keyCollected <= 2 || !SceneController.Exists)
        {
            if (GameManager.Exists) GameManager.ins.ChangeScene(Scene.Main);
            return;
        }
        var sc = SceneController.ins;
        sc.ShowPopupLuckyBox();
        sc.BlockInput(false);
        Close();
    }
}
