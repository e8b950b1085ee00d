namespace Game.Platform;

/// <summary>The attribution service: named events with a map of texts, and this installation's identifier.</summary>
public interface IAttributionClient
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>The identifier the service gives this installation.</summary>
    string GetInstallationId();
}
