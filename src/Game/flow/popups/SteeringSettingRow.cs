using Engine;
using Engine.UI;
using Game.Core;
using Game.Run;

namespace Game.Flow;

/// <summary>
/// The settings popup's steering row: a tap on its button moves to the next sensitivity step (after the
/// highest comes the lowest again); the label and the dots show the step in use.
/// </summary>
public sealed class SteeringSettingRow : Behaviour
{
    public Text? txt_Value;
    /// <summary>One dot a step, lit up to the step in use.</summary>
    public Image?[] dots = Array.Empty<Image?>();
    public Color dotOn = Color.white, dotOff = new(1f, 1f, 1f, 0.3f);

    protected override void OnEnable()
    {
        Refresh();
        if (LanguageSwitch.Exists) LanguageSwitch.ins.Changed += Refresh;
    }

    protected override void OnDisable()
    {
        if (LanguageSwitch.Exists) LanguageSwitch.ins.Changed -= Refresh;
    }

    public int step => SteeringSensitivity.Step(Host.Prefs);

    public void Btn_Steering()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        SteeringSensitivity.Set(Host, (step + 1) % SteeringSensitivity.Factors.Length);
        Refresh();
    }

    public void Refresh()
    {
        int s = step;
        if (txt_Value != null) txt_Value.text = s < PlayerTexts.SteeringSteps.Length ? PlayerTexts.SteeringSteps[s] : (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] != null) dots[i]!.color = i <= s ? dotOn : dotOff;
    }
}
