namespace Engine.Tweens;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of
/// time) with which the curve arrives at and leaves the key. An infinite out-tangent holds the key's
/// value until the next key (a step).
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope of the curve arriving at this key.</summary>
    public float inTangent;
    /// <summary>Slope of the curve leaving this key.</summary>
    public float outTangent;

    /// <summary>A flat key: both slopes 0.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override string ToString() => $"({time}, {value}; {inTangent}, {outTangent})";
}
