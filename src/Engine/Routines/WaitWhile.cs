namespace Engine;

/// <summary>Waits while the condition is true; it is tested once per frame in the routine phase.</summary>
public sealed class WaitWhile : Wait
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}
