using System.Text;

namespace Engine;

/// <summary>
/// Appends every log line with its level to a file (the game's <c>game.log</c>). Each line is flushed
/// as it is written, so a crash loses nothing that was logged before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly IWallClock _clock;

    public FileLogSink(string path, IWallClock clock)
    {
        _clock = clock;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public void Write(LogLevel level, string message)
    {
        _writer.WriteLine($"{_clock.Now:yyyy-MM-dd HH:mm:ss.fff} [{Log.LevelName(level)}] {message}");
    }

    public void Dispose() => _writer.Dispose();
}
