namespace Engine;

/// <summary>Writes log lines to standard error (warnings and errors) or standard output (plain lines).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are not written.</summary>
    public LogLevel minimum;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info) { this.minimum = minimum; }

#pragma warning disable RS0030 // The console is written only here and by the desktop host.
    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        var line = $"[{Log.LevelName(level)}] {LogText.Escape(message)}";
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }

    /// <summary>Writes one line to standard error, ignoring a closed stream: the last resort for a log that cannot log.</summary>
    internal static void WriteStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }
#pragma warning restore RS0030
}
