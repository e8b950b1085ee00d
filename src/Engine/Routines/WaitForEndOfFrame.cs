namespace Engine;

/// <summary>Waits until the end of the current frame, after LateUpdate and before destroys are carried out.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
