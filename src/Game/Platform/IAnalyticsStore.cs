namespace Game.Platform;

/// <summary>Where a run's analytics lines are kept before they go anywhere: the game flushes it when it pauses or quits.</summary>
public interface IAnalyticsStore : IDisposable
{
    /// <summary>Waits until the lines queued so far are on the disk; false when they could not all be written.</summary>
    bool Flush();
    /// <summary>The sequence number of the last line written; the next run goes on from it.</summary>
    long LastSeq { get; }
}
