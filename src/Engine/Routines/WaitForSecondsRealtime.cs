namespace Engine;

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    /// <summary>How long to wait, in seconds of real time.</summary>
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}
