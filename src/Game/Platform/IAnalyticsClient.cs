namespace Game.Platform;

/// <summary>The analytics service as the game uses it: events with typed parameters and user properties.</summary>
public interface IAnalyticsClient
{
    /// <summary>Hands one event to the service; the parameters keep their order.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>Sets a user property to a text value.</summary>
    void SetUserProperty(string name, string value);

    /// <summary>
    /// Checks (and where possible repairs) what the client needs on this device. The task completes on a
    /// worker thread; continuations attached to it run there too.
    /// </summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
