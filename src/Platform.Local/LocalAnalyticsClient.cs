using Game.Platform;

namespace Platform.Local;

/// <summary>
/// The desktop's analytics client: every event and user property becomes a line of analytics.jsonl.
/// Its dependency check tells whether that file can be written.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    private readonly AnalyticsFile _file;

    public LocalAnalyticsClient(AnalyticsFile file) { _file = file; }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => _file.WriteEvent(name, parameters);

    public void SetUserProperty(string name, string value) => _file.WriteUserProperty(name, value);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.Run(() => _file.FilePath == null || _file.CanWrite() ? DependencyStatus.Available : DependencyStatus.UnavailablePermission);
}
