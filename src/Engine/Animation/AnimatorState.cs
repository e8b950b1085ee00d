namespace Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    public string name { get; }
    /// <summary><see cref="Animator.StringToHash"/> of <see cref="name"/>.</summary>
    public int nameHash { get; }
    /// <summary>The clip the state plays; a state without a clip counts as finished at once.</summary>
    public AnimationClip? clip { get; }
    /// <summary>Playback speed of this state, multiplied by <see cref="Animator.speed"/>.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>Transitions out of this state, tested in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> transitions => _transitions;

    internal AnimatorController owner { get; }

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip)
    {
        this.owner = owner;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
    }

    /// <summary>Adds a transition to <paramref name="destination"/> (null: the default state).</summary>
    public AnimatorTransition AddTransition(AnimatorState? destination)
    {
        var t = new AnimatorTransition(owner, destination);
        _transitions.Add(t);
        owner.Touch();
        return t;
    }

    /// <summary>Adds a transition back to the default state once the clip has played to <paramref name="exitTime"/>.</summary>
    public AnimatorTransition AddExitTransition(float exitTime = 1f) => AddTransition(null).AfterExitTime(exitTime);

    public override string ToString() => name;
}
