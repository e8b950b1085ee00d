namespace Engine;

/// <summary>
/// A named stretch of animation: a <see cref="length"/> in seconds, whether it loops, and events at given
/// times. The engine does not store poses; the renderer poses a model from the clip's name and the
/// animator's normalised time. A clip may be shared by any number of controllers and animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    /// <summary>The clip's name, which the renderer reads to choose a pose.</summary>
    public string name { get; }
    /// <summary>Duration of one pass, in seconds.</summary>
    public float length { get; }
    /// <summary>Whether playback wraps to the start after each pass.</summary>
    public bool loop { get; }

    /// <summary>The events ordered by time (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name ?? "";
        this.length = float.IsFinite(length) ? MathF.Max(0f, length) : 0f;
        this.loop = loop;
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="time"/> seconds; returns the clip for chaining.</summary>
    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>Adds an event; returns the clip for chaining.</summary>
    public AnimationClip AddEvent(AnimationEvent evt)
    {
        int at = _events.Count;
        while (at > 0 && _events[at - 1].time > evt.time) at--;
        _events.Insert(at, evt);
        return this;
    }

    public override string ToString() => name;
}
