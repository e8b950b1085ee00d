namespace Engine.Tweens;

/// <summary>What a looping tween does when one loop ends.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forward again.</summary>
    Restart,
    /// <summary>Plays backwards to the start value on every second loop (back and forth).</summary>
    Yoyo,
    /// <summary>Starts the next loop where the last one ended, adding the same change again.</summary>
    Incremental,
}
