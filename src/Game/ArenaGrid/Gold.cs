using System.Collections;
using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Core;

namespace Game.ArenaGrid;

/// <summary>
/// The HUD's gold counter. The record is credited at once; the counter shows the old amount until a
/// count-up walks it to the record's amount in steps of 0.02 s while the counter swells and turns green.
/// </summary>
public sealed class Gold : Behaviour
{
    /// <summary>Seconds between two steps of a count-up.</summary>
    public const float StepSeconds = 0.02f;

    private static readonly WaitForSeconds Step = new(StepSeconds);

    public Text? goldAmountTMP;
    /// <summary>The counter's own canvas; popups switch its sorting override.</summary>
    public Canvas? canvas;
    /// <summary>What swells during a count-up.</summary>
    public Transform? myTransform;
    /// <summary>Shape of the swell and the tint: starts and ends at 0, so both come back.</summary>
    public AnimationCurve scaleAnimationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    private double goldAmount;
    private Color _baseColor = Color.white;
    private Action<int>? _onCurrency;

    /// <summary>The amount shown now; may lag behind the record until a count-up ends.</summary>
    public double shownAmount => goldAmount;

    /// <summary>Sets the shown amount and writes it to the label (whole amounts as plain digits).</summary>
    public double GoldAmount
    {
        set
        {
            goldAmount = value;
            if (goldAmountTMP != null) goldAmountTMP.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Awake()
    {
        myTransform ??= transform;
        if (goldAmountTMP != null) _baseColor = goldAmountTMP.color;
        _onCurrency = g => goldAmount = g;
    }

    protected override void OnEnable()
    {
        // A spend that refreshes the gold label writes the label itself; the shown amount follows it.
        if (DataManager.Exists) DataManager.ins.CurrencyChanged += _onCurrency;
    }

    protected override void OnDisable()
    {
        if (DataManager.Exists) DataManager.ins.CurrencyChanged -= _onCurrency;
    }

    protected override void Start() => GoldAmount = Record();

    /// <summary>
    /// After <paramref name="waitTime"/>, counts the shown amount to the record's gold in
    /// <paramref name="increaseTime"/> / 0.02 steps, the last one landing on the record exactly, then runs
    /// <paramref name="action"/>.
    /// </summary>
    public void StartIncreaseGold(float waitTime, float increaseTime, Action? action) =>
        StartRoutine(IncreaseGold(waitTime, increaseTime, action));

    /// <summary>Shows the record's gold at once (after spending).</summary>
    public void StartDecreaseGold() => GoldAmount = Record();

    /// <summary>The number of steps and the size of each but the last, for a count from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static (int frames, int step) Steps(double from, int to, float increaseTime)
    {
        int frames = (int)(increaseTime / StepSeconds);
        int step = frames > 0 ? (int)((to - from) / frames) : 0;
        return (frames, step);
    }

    private IEnumerator IncreaseGold(float waitTime, float increaseTime, Action? action)
    {
        yield return new WaitForSeconds(waitTime);
        GameSounds.Play(SoundEffect.CollectCoin);
        Swell(increaseTime);
        var (frames, step) = Steps(goldAmount, Record(), increaseTime);
        for (int i = 0; i < frames; i++)
        {
            if (i < frames - 1) GoldAmount = goldAmount + step;
            else GoldAmount = Record();
            yield return Step;
        }
        // A count too short for one step still ends on the record's amount.
        if (frames <= 0) GoldAmount = Record();
        action?.Invoke();
    }

    private void Swell(float seconds)
    {
        var t = myTransform ?? transform;
        t.KillTweens();
        t.localScale = System.Numerics.Vector3.One;
        t.TweenScale(1.2f, seconds).SetEase(scaleAnimationCurve);
        var label = goldAmountTMP;
        if (label == null) return;
        Host.Tweens.Kill(label);
        label.color = _baseColor;
        Host.Tweens.To(() => label.color, c => label.color = c, new Color(0f, 1f, 0f, _baseColor.a), seconds)
            .SetEase(scaleAnimationCurve)
            .SetTarget(label);
    }

    private static int Record() => DataManager.Exists ? DataManager.ins.gameSave.gold : 0;
}
