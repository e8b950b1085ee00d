namespace Game.Platform;

/// <summary>What the player said about data leaving the machine, as far as the exporter needs it.</summary>
public enum ExportConsent
{
    /// <summary>A consent question applies and has no answer yet: events wait.</summary>
    Pending,
    /// <summary>No question applies, or the player agreed.</summary>
    Granted,
    /// <summary>The player said no: events stay in the data folder.</summary>
    Refused,
}
