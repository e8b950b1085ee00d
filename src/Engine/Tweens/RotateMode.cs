namespace Engine.Tweens;

/// <summary>How a rotation tween travels to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation (never more than 180°).</summary>
    Fast,
    /// <summary>Each Euler angle moves from its start number to its end number, so 1800° about Y spins five full turns.</summary>
    FastBeyond360,
}
