namespace Engine;

/// <summary>Keeps log lines in memory, for tests and for the in-game developer views.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel level, string message)> _lines = new();

    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }

    /// <summary>A copy of the lines written so far.</summary>
    public List<(LogLevel level, string message)> Lines { get { lock (_lines) return new(_lines); } }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.message);

    public bool Contains(string message) => Lines.Any(l => l.message == message);

    public void Clear() { lock (_lines) _lines.Clear(); }
}
