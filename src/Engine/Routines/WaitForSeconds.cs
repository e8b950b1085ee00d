namespace Engine;

/// <summary>Waits a number of seconds of game (scaled) time, counted from the moment it is yielded.</summary>
public sealed class WaitForSeconds : Wait
{
    /// <summary>How long to wait, in seconds of game time.</summary>
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}
