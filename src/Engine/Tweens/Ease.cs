namespace Engine.Tweens;

/// <summary>
/// How a tween's progress maps to its value over one loop. "In" eases start slowly, "Out" eases end
/// slowly, "InOut" eases do both. Back overshoots the range, Elastic oscillates around the end and
/// Bounce settles like a dropped ball. See <see cref="EaseFunctions.Evaluate"/> for the formulas.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
