namespace Engine;

/// <summary>Waits until the condition is true; it is tested once per frame in the routine phase.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}
