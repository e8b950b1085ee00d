namespace Engine;

/// <summary>
/// The engine log: plain, warning and error lines sent to every attached sink. Safe to call from any
/// thread; lines from different threads never interleave. Logging never throws into the caller: a sink
/// that throws is taken off the log and said so once through <see cref="sinkFailureReport"/> (standard
/// error unless set), and the other sinks go on.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();

    /// <summary>Receives the one line about a sink that failed and was removed. Writes to standard error when null.</summary>
    public Action<string>? sinkFailureReport;

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                var sink = _sinks[i];
                try { sink.Write(level, message); }
                catch (Exception e)
                {
                    _sinks.RemoveAt(i--);
                    var text = $"log: {sink.GetType().Name} failed and no longer receives lines: {e.GetType().Name}: {e.Message}";
                    if (sinkFailureReport != null) sinkFailureReport(text);
                    else ConsoleLogSink.WriteStandardError(text);
                }
            }
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };
}
