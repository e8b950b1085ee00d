using System.Collections;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// One per scene: fades the scene in from black when it is made and out to black before a switch,
/// owns the full-screen input blocker, and holds the scene's forms, layers and gold counter.
/// </summary>
public sealed partial class SceneController : Singleton<SceneController>
{
    /// <summary>False until the crowd starts running.</summary>
    public bool isStartGame;
    /// <summary>When set, steering input is ignored.</summary>
    public bool isBlockControl;

    public Canvas? canvasForm, canvasPopup, canvasBlock;
    public CanvasGroup? cgForm, cgPopup, cgBlock;
    public FormLoading? formLoading;
    /// <summary>The main HUD (main scene only).</summary>
    public Game.ArenaGrid.FormMain? formMain;
    public LevelManager? levelManager;
    /// <summary>The gold counter, the point coins fly to, and the HUD's own coin burst.</summary>
    public Game.ArenaGrid.Gold? gold;
    public Transform? goldTransform;
    public Game.ArenaGrid.FlyRewardSpawner? rewardSpawner;
    public Text? txt_UIMoney;
    public GameObject? obj_RewardAdsNotAvailable;

    /// <summary>The blocker is held up until released.</summary>
    public bool isBlockInput;
    /// <summary>Remaining seconds of the timed blocker; 0 when none.</summary>
    public float timeBlock;
    public GameObject? obj_BlockInput;
    public Image? img_Black;
    public float time_FadeIn = 0.5f;
    public float time_FadeOut = 0.4f;

    protected override void Awake()
    {
        base.Awake();
        FadeIn();
    }

    protected override void Start()
    {
        if (GameManager.Exists && GameManager.ins.currentScene == Scene.Main && GameManager.ins.isHideUI)
        {
            if (cgForm != null) cgForm.alpha = 0;
            if (cgBlock != null) cgBlock.alpha = 0;
        }
    }

    private void FadeIn()
    {
        if (img_Black == null) return;
        var black = img_Black;
        Fade(black, 1f, 0f, time_FadeIn, () => black.gameObject.SetActive(false));
    }

    /// <summary>Fades to black, then runs <paramref name="action"/>; the cover stays until the scene is replaced.</summary>
    public void FadeOut(Action? action)
    {
        if (img_Black == null) { action?.Invoke(); return; }
        Fade(img_Black, 0f, 1f, time_FadeOut, () => action?.Invoke());
    }

    // Shows the black cover at alpha `from` and tweens it to `to` in `seconds`, then calls `done`.
    private void Fade(Image black, float from, float to, float seconds, Action done)
    {
        black.gameObject.SetActive(true);
        black.color = black.color.WithAlpha(from);
        Host.Tweens.To(() => black.color.a, a => black.color = black.color.WithAlpha(a), to, seconds)
            .SetEase(Ease.Linear)
            .SetTarget(black)
            .OnComplete(done);
    }

    /// <summary>Raises the blocker for at least <paramref name="second"/> seconds.</summary>
    public void BlockInput(float second)
    {
        obj_BlockInput?.SetActive(true);
        if (second > timeBlock) timeBlock = second;
        StartRoutine(CountDownBlock());
    }

    /// <summary>Holds the blocker up, or releases the hold (a running timed block still lowers it when it ends).</summary>
    public void BlockInput(bool isBlock)
    {
        isBlockInput = isBlock;
        if (timeBlock <= 0 || isBlock) obj_BlockInput?.SetActive(isBlock);
    }

    private IEnumerator CountDownBlock()
    {
        yield return new WaitForSeconds(0.5f);
        timeBlock -= 0.5f;
        if (timeBlock > 0)
        {
            StartRoutine(CountDownBlock());
        }
        else
        {
            timeBlock = 0;
            if (!isBlockInput) obj_BlockInput?.SetActive(false);
        }
    }
}
