using System.Text;

namespace Engine;

/// <summary>
/// Appends every log line with its level to a file (the game's <c>game.log</c>). Each line is flushed
/// as it is written, so a crash loses nothing that was logged before it.
/// <para>
/// When the file would grow past <see cref="maxBytes"/> it is renamed to the same name with ".1"
/// (replacing the older copy) and a fresh file is started, so the log never takes more than about twice
/// that much room. When a line cannot be written (a full disk, a lost drive) the sink says so once
/// through <see cref="failureReport"/> (standard error unless set) and the game goes on; the sink tries
/// the file again at most once every <see cref="RetrySeconds"/> seconds of the wall clock, and when a line
/// goes through again it first notes how many lines were lost. Control characters in a message are
/// escaped (<see cref="LogText"/>), so a line holds only what it says. A FIFO in the log's place is
/// refused at the start instead of holding it up until something reads it.
/// </para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is rotated unless another is given: 5 MB.</summary>
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly IWallClock _clock;
    private StreamWriter? _writer;
    private long _length;
    private bool _failed;
    private bool _rotationOff;
    private DateTime _retryAt;
    private long _lost;

    /// <summary>Seconds between two tries of a file that could not be written.</summary>
    public const double RetrySeconds = 2.0;

    /// <summary>Size in bytes past which the file is rotated.</summary>
    public readonly long maxBytes;

    /// <summary>Receives the one line saying that the file log stopped (or cannot rotate). Writes to standard error when null.</summary>
    public Action<string>? failureReport;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> for appending; throws when it cannot be opened.</summary>
    public FileLogSink(string path, IWallClock clock, long maxBytes = DefaultMaxBytes)
    {
        _clock = clock;
        _path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        Open();
        if (_length >= this.maxBytes) Rotate();
    }

    /// <summary>The path of the older copy kept after a rotation.</summary>
    public string OldCopyPath => _path + ".1";

    /// <summary>True while writing fails: from a failed line until a line goes through again.</summary>
    public bool failed { get { lock (_gate) return _failed; } }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var now = _clock.Now;
            if (_failed && !TryAgain(now)) { _lost++; return; }
            if (_writer == null) return;
            var line = $"{now:yyyy-MM-dd HH:mm:ss.fff} [{Log.LevelName(level)}] {LogText.Escape(message)}";
            long bytes = Utf8.GetByteCount(line) + Utf8.GetByteCount(_writer.NewLine);
            if (!_rotationOff && _length > 0 && _length + bytes > maxBytes) Rotate();
            if (_failed || _writer == null) return;
            try
            {
                _writer.WriteLine(line);
                _length += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _lost++;
                Fail($"cannot write the log file {_path} ({e.Message}); lines are lost until it can be written again");
            }
        }
    }

    // After a failure: reopens the file once the wait is over and writes the note of the lines lost
    // meanwhile; false (and another wait) when the file still refuses.
    private bool TryAgain(DateTime now)
    {
        if (now < _retryAt) return false;
        _retryAt = now.AddSeconds(RetrySeconds);
        try
        {
            Open();
            var note = $"{now:yyyy-MM-dd HH:mm:ss.fff} [{Log.LevelName(LogLevel.Warning)}] log: writing again; {_lost} line(s) could not be written";
            _writer!.WriteLine(note);
            _length += Utf8.GetByteCount(note) + Utf8.GetByteCount(_writer.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Close();
            return false;
        }
        _failed = false;
        _lost = 0;
        return true;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Open()
    {
        if (!BoundedFile.MayAppend(_path, out var why)) throw new IOException(why);
        // Unbuffered: a line the disk refused must not linger in the stream to fail again at close.
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _length = stream.Length;
        _writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    private void Rotate()
    {
        Close();
        try
        {
            File.Move(_path, OldCopyPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing to the file we have rather than losing the log; it is not rotated again.
            _rotationOff = true;
            Report($"cannot rotate the log file {_path} ({e.Message}); it keeps growing");
        }
        try
        {
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot reopen the log file {_path} ({e.Message}); logging to it stops");
        }
    }

    private void Fail(string text)
    {
        _failed = true;
        _retryAt = _clock.Now.AddSeconds(RetrySeconds);
        Close();
        Report(text);
    }

    private void Close()
    {
        var w = _writer;
        _writer = null;
        if (w == null) return;
        // After a failed write the writer still holds the line; closing tries to write it again.
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private void Report(string text)
    {
        if (failureReport != null) failureReport(text);
        else ConsoleLogSink.WriteStandardError("log: " + text);
    }
}
