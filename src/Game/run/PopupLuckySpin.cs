using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.ArenaGrid;
using Game.Core;
using Game.Flow;
using Game.Services;

namespace Game.Run;

/// <summary>
/// The prize wheel: gold slices whose amounts follow the soldier prices and two card slices that give
/// free soldiers, all equally likely. A free spin every ten minutes, or one per rewarded advert. The
/// wheel turns several times and stops with the prize under the pointer; input is held meanwhile.
/// </summary>
public sealed class PopupLuckySpin : PopupBase
{
    public const string AdScene = "PopupLuckySpin";
    public const string AdButton = "SpinAds";
    public static readonly TimeSpan Cooldown = DataManager.SpinCooldown;

    public int bestReward;
    public GameObject? obj_CardReward;
    public GameObject? obj_CardMelee, obj_CardRange;
    public float time_RewardCardFadeOut = 1.2f;
    public Text? cardRewardAmountTMP;
    public Text? spinCooldownTMP;
    public GameObject? spinButtonEnableObj, spinButtonDisableObj;
    public Transform? spinningCircleTransform;
    public Piece[] goldPieces = Array.Empty<Piece>();
    public Piece[] cardPieces = Array.Empty<Piece>();
    public Piece[] pieces = Array.Empty<Piece>();
    public float[] rewardPercents = Array.Empty<float>();
    public FlyRewardSpawner? rewardSpawner;
    public int roundCount = 5;
    public float duration = 4f;
    public RotateMode rotateMode = RotateMode.FastBeyond360;

    private bool isSpinEnable;
    // A spin runs from its start until its prize has been presented; every press meanwhile is ignored.
    private bool _spinning;
    private Routine? _refresh;
    private long _shownLeft = -1;
    private static readonly WaitForSecondsRealtime RefreshWait = new(0.1f);

    /// <summary>True while a free spin is available (as of the last refresh).</summary>
    public bool IsSpinEnable => isSpinEnable;
    /// <summary>True from the start of a spin until its prize has been presented.</summary>
    public bool IsSpinning => _spinning;
    /// <summary>The slice the last spin stopped on.</summary>
    public Piece? LastPrize { get; private set; }

    private DateTime Now => Host.WallClock.Now;

    public override void Show()
    {
        base.Show();
        obj_CardReward?.SetActive(false);
        // A spin still presenting its prize keeps the wheel as it is.
        if (!_spinning) DrawPieces();
        if (_refresh != null) StopRoutine(_refresh);
        _refresh = StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            UpdateUI();
            yield return RefreshWait;
        }
    }

    /// <summary>Sets the amounts from the prices, shuffles the slices and turns each into its place.</summary>
    public void DrawPieces()
    {
        if (spinningCircleTransform != null) spinningCircleTransform.localRotation = Quaternion.Identity;
        var save = DataManager.Exists ? DataManager.ins.gameSave : new GameSave();
        bestReward = Saturating.Clamp(2L * ((long)DataManager.PriceOf(save.countBuyMeleeGold) + DataManager.PriceOf(save.countBuyRangerGold)));
        for (int i = 0; i < rewardPercents.Length && i < goldPieces.Length; i++)
        {
            goldPieces[i].rewardType = spinRewardType.Gold;
            goldPieces[i].Amount = Saturating.Times(rewardPercents[i], bestReward);
        }
        if (cardPieces.Length > 0) cardPieces[0].Amount = 2;
        if (cardPieces.Length > 1) cardPieces[1].Amount = 5;

        int n = goldPieces.Length + cardPieces.Length;
        if (pieces.Length != n) pieces = new Piece[n];
        goldPieces.CopyTo(pieces, 0);
        cardPieces.CopyTo(pieces, goldPieces.Length);
        Util.Shuffle(pieces);
        // Each soldier card is melee or ranged, even odds, drawn with the wheel so that its slice shows it.
        foreach (var card in cardPieces)
        {
            card.rewardType = Util.rng.NextDouble() < 0.5 ? spinRewardType.MeleeCard : spinRewardType.RangeCard;
            card.ShowKind();
        }
        for (int i = 0; i < n; i++)
        {
            var t = pieces[i].myTransform ?? pieces[i].transform;
            t.localEulerAngles = new Vector3(0, 0, i * 360f / n);
        }
    }

    /// <summary>Shows the free or the advert spin and, in the cooldown, the time left.</summary>
    public void UpdateUI()
    {
        var now = Now;
        var next = DataManager.Exists ? DataManager.ins.SpinResetAt(now) : DateTime.MinValue;
        isSpinEnable = next < now;
        spinButtonEnableObj?.SetActive(isSpinEnable);
        spinButtonDisableObj?.SetActive(!isSpinEnable);
        if (!isSpinEnable && spinCooldownTMP != null)
        {
            var left = next - now;
            // Refreshed ten times a second, but the text changes once a second: it is written only then.
            long shown = (long)left.TotalSeconds;
            if (shown != _shownLeft)
            {
                _shownLeft = shown;
                spinCooldownTMP.text = FormMain.CooldownText(left);
            }
        }
    }

    /// <summary>The free spin: starts the cooldown when a free spin is available, then spins.</summary>
    public void ButtonSpin()
    {
        if (_spinning) return;
        if (isSpinEnable && DataManager.Exists)
        {
            DataManager.ins.spinResetTimestamp = DataManager.Later(Now, Cooldown);
            UpdateUI();
        }
        StartSpinning();
        GameSounds.Play(SoundEffect.ClickButton);
    }

    /// <summary>The advert spin: spins when the rewarded advert has paid; the cooldown is left alone.</summary>
    public void ButtonSpinAds()
    {
        if (_spinning) return;
        GameSounds.Play(SoundEffect.ClickButton);
        if (!MaxManager.Exists)
        {
            Host.Log.Warning("Lỗi ButtonSpinAds: no advert manager");
            return;
        }
        MaxManager.ins.ShowRewardedAd(AdScene, AdButton, () => { if (isShowing) StartSpinning(); }, null);
    }

    /// <summary>Draws the prize, credits gold at once, and turns the wheel so the prize stops under the pointer.</summary>
    public void StartSpinning()
    {
        int n = pieces.Length;
        if (_spinning || n == 0) return;
        _spinning = true;
        if (SceneController.Exists) SceneController.ins.BlockInput(true);
        int k = Util.rng.Next(n);
        var prize = pieces[k];
        LastPrize = prize;
        if (prize.rewardType == spinRewardType.Gold && DataManager.Exists)
            DataManager.ins.ChangeCurrency(Currency.Gold, prize.Amount, "LuckySpin", true, false);

        Host.Log.Info(prize.Amount.ToString(CultureInfo.InvariantCulture) + " " + prize.rewardType);
        if (spinningCircleTransform == null)
        {
            Present(prize);
            return;
        }
        spinningCircleTransform.KillTweens();
        spinningCircleTransform.localRotation = Quaternion.Identity;
        // The wheel keeps the tween's own ease: fast at first, slowing into the prize.
        spinningCircleTransform.TweenLocalRotate(new Vector3(0, 0, roundCount * 360f - k * 360f / n), duration, rotateMode)
            .OnComplete(() => Present(prize));
    }

    private void Present(Piece prize)
    {
        if (prize.rewardType == spinRewardType.Gold) PresentGold();
        else PresentCard(prize);
    }

    private void PresentCard(Piece prize)
    {
        bool melee = prize.rewardType == spinRewardType.MeleeCard;
        if (DataManager.Exists)
        {
            var save = DataManager.ins.gameSave;
            if (melee) save.countFreeMelee = Saturating.Add(save.countFreeMelee, prize.Amount);
            else save.countFreeRanger = Saturating.Add(save.countFreeRanger, prize.Amount);
            // Free soldiers are not gold, which saves by itself; a prize must outlive a closed game.
            DataManager.ins.SaveData();
        }
        if (cardRewardAmountTMP != null) cardRewardAmountTMP.text = prize.Amount.ToString(CultureInfo.InvariantCulture);
        obj_CardMelee?.SetActive(melee);
        obj_CardRange?.SetActive(!melee);
        if (obj_CardReward == null)
        {
            EndSpin();
            return;
        }
        var card = obj_CardReward.transform;
        obj_CardReward.SetActive(true);
        card.KillTweens();
        card.localPosition = Vector3.Zero;
        card.localScale = Vector3.Zero;
        card.TweenScale(1f, 0.8f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            StartRoutine(FadeOutCard());
            EndSpin();
        });
    }

    private IEnumerator FadeOutCard()
    {
        yield return new WaitForSeconds(time_RewardCardFadeOut);
        if (obj_CardReward == null) yield break;
        var card = obj_CardReward.transform;
        var gold = SceneController.Exists ? SceneController.ins.gold : null;
        if (gold != null) card.TweenMove(gold.transform.position, 0.5f).SetEase(Ease.Linear);
        card.TweenScale(0.2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => obj_CardReward.SetActive(false));
    }

    private void PresentGold()
    {
        var sc = SceneController.Exists ? SceneController.ins : null;
        if (sc?.gold == null || sc.goldTransform == null || rewardSpawner == null)
        {
            EndSpin();
            return;
        }
        var s = rewardSpawner;
        s.StartFlyReward(8, sc.goldTransform.position, null);
        sc.gold.StartIncreaseGold(s.FirstLanding, 8 * s.spawnTime, EndSpin);
    }

    private void EndSpin()
    {
        _spinning = false;
        if (SceneController.Exists) SceneController.ins.BlockInput(false);
    }
}
