namespace Engine;

/// <summary>
/// A change of state, from one state or from any state, taken when all its conditions hold and, with
/// <see cref="hasExitTime"/>, once the source state's normalised time (counting passes, so 2.5 is half
/// way through the third pass) has reached <see cref="exitTime"/>. Triggers used by its conditions are
/// reset when it is taken. The change is immediate (no blending).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    internal int[] parameterIndex = Array.Empty<int>();

    /// <summary>The state to enter; null means the controller's default state.</summary>
    public AnimatorState? destination { get; }
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;
    public bool hasExitTime { get; set; }
    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset { get; set; }
    /// <summary>
    /// For transitions from any state: whether one may restart the state already playing. When false
    /// (the default), a transition aimed at the current state is not taken, but its triggers are still
    /// spent, so a request for the state already playing does not linger.
    /// </summary>
    public bool canTransitionToSelf { get; set; }

    internal AnimatorController owner { get; }

    internal AnimatorTransition(AnimatorController owner, AnimatorState? destination)
    {
        this.owner = owner;
        this.destination = destination;
    }

    /// <summary>Adds a condition; returns the transition for chaining.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        owner.Touch();
        return this;
    }

    /// <summary>Adds the condition that a bool is false; returns the transition for chaining.</summary>
    public AnimatorTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    /// <summary>Makes the transition wait for <paramref name="normalizedTime"/> of the source state; returns it for chaining.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public override string ToString() => "-> " + (destination?.name ?? "(default)");
}
