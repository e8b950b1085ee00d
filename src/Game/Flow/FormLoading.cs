using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.Flow;

/// <summary>The loading form: a bar that fills in three seconds while boot finishes its work.</summary>
public sealed class FormLoading : FormBase
{
    public Slider? sliderLoading;
    /// <summary>Shape of the fill over time.</summary>
    public AnimationCurve? loadingEase;
    /// <summary>Optional percentage label that follows the bar.</summary>
    public Text? txt_Percent;

    public override void Show()
    {
        if (sliderLoading != null) sliderLoading.value = 0;
    }

    /// <summary>Fills the bar to 1 over 3 s; when full, tells boot that loading is done.</summary>
    public void StartProcess()
    {
        var slider = sliderLoading;
        if (slider == null) { MarkDone(); return; }
        var tween = Host.Tweens.To(() => slider.value, v => slider.value = v, 1f, 3f).SetTarget(slider).OnComplete(MarkDone);
        if (loadingEase != null) tween.SetEase(loadingEase);
    }

    protected override void Update()
    {
        if (txt_Percent != null && sliderLoading != null)
        {
            int pct = (int)(sliderLoading.value * 100f + 0.5f);
            if (pct != _shownPercent)
            {
                _shownPercent = pct;
                txt_Percent.text = PercentTexts[Math.Clamp(pct, 0, 100)];
            }
        }
    }

    private int _shownPercent = -1;
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();

    private static void MarkDone()
    {
        if (GameManager.Exists) GameManager.ins.isFormLoading_ProccessDone = true;
    }
}
