namespace Engine;

/// <summary>Waits until the next fixed step has run.</summary>
public sealed class WaitForFixedUpdate : Wait
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
