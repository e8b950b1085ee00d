/*
 * Holds one transition test as immutable data; the controller's Compile later looks up
 * parameterHash to find the parameter's index.
 */
namespace Engine;

/// <summary>One test of a parameter that a transition needs to pass.</summary>
public readonly struct AnimatorCondition
{
    public readonly AnimatorConditionMode mode;
    public readonly string parameter;
    public readonly int parameterHash;
    public readonly float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        this.mode = mode;
        this.parameter = parameter ?? "";
        // Hashes the field, not the argument, which may be null; a hash matching no parameter
        // resolves to index -1.
        parameterHash = Animator.StringToHash(this.parameter);
        this.threshold = threshold;
    }

    public override string ToString() => $"{parameter} {mode} {threshold}";
}
