namespace Engine;

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}
