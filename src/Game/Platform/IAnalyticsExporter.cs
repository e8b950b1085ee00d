namespace Game.Platform;

/// <summary>Sends the kept analytics lines on to a collector, as far as the player's consent allows.</summary>
public interface IAnalyticsExporter : IDisposable
{
    ExportConsent Consent { get; set; }
    /// <summary>Gives what is queued up to <paramref name="limit"/> to be delivered; false when some is left for the next start.</summary>
    bool Drain(TimeSpan limit);
}
