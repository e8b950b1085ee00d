using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Meta;

namespace Game.ArenaGrid;

/// <summary>
/// One chest of the lucky box. Its button lies inside <see cref="boxObj"/>, the closed chest, which hides
/// when the chest opens: an opened chest cannot be pressed again.
/// </summary>
public sealed class Box : Behaviour
{
    public bool isOpened;
    /// <summary>Runs after the chest has opened; the popup sets it.</summary>
    public Action? action;
    public Text? goldAmountTMP;
    public GameObject? boxObj;
    public GameObject? goldObj;
    public PopupLuckyBox? popup;

    private int goldAmount;

    public int GoldAmount
    {
        get => goldAmount;
        set
        {
            goldAmount = value;
            if (goldAmountTMP != null) goldAmountTMP.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        boxObj?.SetActive(true);
        goldObj?.SetActive(false);
    }

    /// <summary>Opens the chest with one of the popup's keys and credits its gold at once.</summary>
    public void Btn_OpenBox()
    {
        if (popup == null || popup.countKey <= 0) return;
        // A press that arrives after the chest opened (several in one frame) finds it open already.
        if (boxObj != null && !boxObj.activeSelf) return;
        GameSounds.Play(SoundEffect.KeyAndChest);
        boxObj?.SetActive(false);
        if (goldObj != null)
        {
            goldObj.SetActive(true);
            var t = goldObj.transform;
            t.KillTweens();
            t.localScale = System.Numerics.Vector3.Zero;
            t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        }
        if (DataManager.Exists)
        {
            DataManager.ins.gameSave.keyCollected -= 1;
            DataManager.ins.ChangeCurrency(Currency.Gold, goldAmount, "OpenChest", true, false);
        }
        action?.Invoke();
    }
}
