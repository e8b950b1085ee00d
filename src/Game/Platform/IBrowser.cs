namespace Game.Platform;

/// <summary>The system's web browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>; false (and a log line) when it is refused or cannot be opened.</summary>
    bool OpenUrl(string url);
}
