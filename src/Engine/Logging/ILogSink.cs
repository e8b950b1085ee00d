namespace Engine;

/// <summary>Receives every log line. Sinks are called under the log's lock, one line at a time.</summary>
public interface ILogSink
{
    /// <summary>Writes one line of the given severity.</summary>
    void Write(LogLevel level, string message);
}
