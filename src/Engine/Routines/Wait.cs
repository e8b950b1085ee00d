namespace Engine;

/// <summary>Base of the values a routine may yield to wait. Yielding null waits one frame.</summary>
public abstract class Wait
{
}

/// <summary>Waits a number of seconds of game (scaled) time, counted from the moment it is yielded.</summary>
public sealed class WaitForSeconds : Wait
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits until the condition is true; it is tested once per frame in the routine phase.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Waits while the condition is true; it is tested once per frame in the routine phase.</summary>
public sealed class WaitWhile : Wait
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Waits until the end of the current frame, after LateUpdate and before destroys are carried out.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the next fixed step has run.</summary>
public sealed class WaitForFixedUpdate : Wait
{
    public static readonly WaitForFixedUpdate Instance = new();
}
