namespace Engine;

/// <summary>
/// A call placed at a time (seconds) in an <see cref="AnimationClip"/>. When playback passes that time, the
/// <see cref="Animator"/> calls the method named <see cref="functionName"/> on every enabled behaviour of its
/// own object that has one. The method takes no argument, or one <see cref="AnimationEvent"/>, string, float or
/// int (which then receives <see cref="stringParameter"/>, <see cref="floatParameter"/> or <see cref="intParameter"/>).
/// </summary>
public sealed class AnimationEvent
{
    internal bool warnedNoReceiver;

    /// <summary>Time in the clip, in seconds.</summary>
    public float time { get; }
    /// <summary>Name of the method to call on the receivers.</summary>
    public string functionName { get; }
    public string stringParameter { get; init; } = "";
    public float floatParameter { get; init; }
    public int intParameter { get; init; }

    public AnimationEvent(float time, string functionName)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An animation event needs a function name", nameof(functionName));
        this.time = MathF.Max(0f, time);
        this.functionName = functionName;
    }

    public override string ToString() => $"{functionName}@{time:0.###}";
}
