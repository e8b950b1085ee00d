using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading;
using Engine;
using Game.Platform;

namespace Platform.Local;

/// <summary>
/// The JSON-lines file (analytics.jsonl) that the local analytics and attribution clients append to: one
/// object per call, carrying who sent it (<see cref="AnalyticsIdentity"/>) and its place in the
/// installation's sequence (<c>seq</c>, strictly increasing across starts). The game thread only queues a
/// call; one writer thread writes the queue in order, and <see cref="Flush"/> waits until what was queued
/// is on the disk (at quit and when the game loses focus). The file rotates at <see cref="rotateBytes"/>
/// into analytics.1.jsonl, analytics.2.jsonl, ... keeping <see cref="keptFiles"/> older files, more only
/// while they hold lines the exporter has not delivered yet (<see cref="AnalyticsOutbox"/>). A file that
/// cannot be written costs one error line in the log and the calls are dropped; the game never hears of
/// it. Safe from any thread.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsStore
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultRotateBytes = 10L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly TimeSpan IdleStop = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(5);
    private const int FlushWaitTenths = 50;

    private readonly string? _dir;
    private readonly string? _path;
    private readonly IWallClock _clock;
    private readonly Log _log;
    private readonly AnalyticsIdentity _identity;

    /// <summary>Size at which the file is rotated.</summary>
    public long rotateBytes = DefaultRotateBytes;
    /// <summary>Older files kept after a rotation (beyond those holding undelivered lines).</summary>
    public int keptFiles = DefaultKeptFiles;

    // The queue, the writer thread and the counts that Flush waits on; all under _gate.
    private readonly object _gate = new();
    private readonly Queue<Pending> _queue = new();
    private Thread? _writer;
    private long _queued, _written;
    private bool _durableAsked;
    private long _durableDone, _durableWanted;
    private bool _disposed;

    // Owned by the writer thread.
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private FileStream? _stream;
    private long _liveLength = -1;
    private long _nextSeq;
    private bool _failing;

    /// <summary>Held while files are renamed or deleted, and while the outbox reads them.</summary>
    internal readonly object filesLock = new();
    /// <summary>How many rotations happened; a position read before one is shifted by the difference.</summary>
    internal long rotations;
    internal AnalyticsOutbox? outbox;

    /// <summary>Raised on the writer thread after lines reached the file.</summary>
    internal event Action? LinesWritten;

    private enum Kind : byte { Event, UserProperty, Attribution }

    private readonly struct Pending
    {
        public readonly Kind kind;
        public readonly DateTime time;
        public readonly string name;
        public readonly IReadOnlyList<AnalyticsParameter>? parameters;
        public readonly string? value;
        public readonly IReadOnlyDictionary<string, string>? values;

        public Pending(Kind kind, DateTime time, string name, IReadOnlyList<AnalyticsParameter>? parameters, string? value, IReadOnlyDictionary<string, string>? values)
        {
            this.kind = kind;
            this.time = time;
            this.name = name;
            this.parameters = parameters;
            this.value = value;
            this.values = values;
        }
    }

    /// <summary>A file in <paramref name="dataDir"/>; with an empty folder nothing is written (benchmarks, some tests).</summary>
    public AnalyticsFile(string dataDir, IWallClock clock, Log log, AnalyticsIdentity? identity = null)
    {
        _dir = string.IsNullOrEmpty(dataDir) ? null : dataDir;
        _path = _dir == null ? null : Path.Combine(_dir, FileName);
        _clock = clock;
        _log = log;
        _identity = identity ?? AnalyticsIdentity.Unsaved();
        _nextSeq = Math.Max(_identity.storedSeq, RepairAndFindLastSeq()) + 1;
        LastSeq = _nextSeq - 1;
    }

    public string? FilePath => _path;
    public string? Folder => _dir;
    public AnalyticsIdentity Identity => _identity;

    /// <summary>The sequence number of the last line written (0 before any).</summary>
    public long LastSeq { get => Interlocked.Read(ref _lastSeq); private set => Interlocked.Exchange(ref _lastSeq, value); }
    private long _lastSeq;

    /// <summary>The path of the older file number <paramref name="index"/> (0 is the live file).</summary>
    public string? PathOf(int index) => _dir == null ? null : index == 0 ? _path : Path.Combine(_dir, $"analytics.{index}.jsonl");

    /// <summary>True when the file can be opened for appending now.</summary>
    public bool CanWrite()
    {
        if (_path == null) return false;
        try
        {
            if (!BoundedFile.MayAppend(_path, out _)) return false;
            using (new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    public void WriteEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Enqueue(new Pending(Kind.Event, _clock.Now, name, parameters, null, null));

    public void WriteUserProperty(string name, string value) =>
        Enqueue(new Pending(Kind.UserProperty, _clock.Now, name, null, value, null));

    public void WriteAttribution(string name, IReadOnlyDictionary<string, string> values) =>
        Enqueue(new Pending(Kind.Attribution, _clock.Now, name, null, null, values));

    private void Enqueue(in Pending p)
    {
        if (_path == null) return;
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Enqueue(p);
            _queued++;
            if (_writer == null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "analytics writer" };
                _writer.Start();
            }
            else Monitor.Pulse(_gate);
        }
    }

    /// <summary>
    /// Waits (a few seconds at most) until every line queued before the call is written and on the disk.
    /// True when it is.
    /// </summary>
    public bool Flush()
    {
        if (_path == null) return true;
        lock (_gate)
        {
            long target = _queued;
            if (_written >= target && _writer == null) return true;
            if (_writer == null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "analytics writer" };
                _writer.Start();
            }
            long wanted = ++_durableWanted;
            _durableAsked = true;
            Monitor.PulseAll(_gate);
            // Bounded by quiet spells of a tenth of a second: a writer that makes progress is waited for.
            int quiet = 0;
            while (_written < target || _durableDone < wanted)
            {
                if (quiet >= FlushWaitTenths || _writer == null) return _written >= target;
                if (!Monitor.Wait(_gate, 100)) quiet++;
            }
            return true;
        }
    }

    /// <summary>Writes what is queued and stops the writer; later calls are dropped.</summary>
    public void Dispose()
    {
        Flush();
        Thread? writer;
        lock (_gate)
        {
            _disposed = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join(FlushWait);
    }

    private void WriterLoop()
    {
        var batch = new List<Pending>();
        while (true)
        {
            bool durable;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_durableAsked)
                {
                    if (_disposed || !Monitor.Wait(_gate, IdleStop))
                    {
                        if (_queue.Count != 0 || _durableAsked) break;
                        CloseStream();
                        _writer = null;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                }
                while (_queue.Count > 0) batch.Add(_queue.Dequeue());
                durable = _durableAsked;
                _durableAsked = false;
            }
            long asked;
            lock (_gate) asked = _durableWanted;
            if (batch.Count > 0) WriteBatch(batch);
            if (durable)
            {
                try { _stream?.Flush(true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
            }
            lock (_gate)
            {
                _written += batch.Count;
                if (durable) _durableDone = asked;
                Monitor.PulseAll(_gate);
            }
            if (batch.Count > 0) LinesWritten?.Invoke();
            batch.Clear();
        }
    }

    private void WriteBatch(List<Pending> batch)
    {
        try
        {
            if (_stream == null)
            {
                // A FIFO in its place would hold the writer until something reads it.
                if (!BoundedFile.MayAppend(_path!, out var why)) throw new IOException(why);
                _stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _liveLength = _stream.Length;
            }
            foreach (var p in batch)
            {
                Format(p, _nextSeq);
                if (_liveLength > 0 && _liveLength + _buffer.WrittenCount > rotateBytes)
                {
                    _stream.Flush(true);
                    CloseStream();
                    Rotate();
                    if (!BoundedFile.MayAppend(_path!, out var why)) throw new IOException(why);
                    _stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    _liveLength = _stream.Length;
                }
                _stream.Write(_buffer.WrittenSpan);
                _liveLength += _buffer.WrittenCount;
                LastSeq = _nextSeq;
                _nextSeq++;
            }
            _stream.Flush();
            if (_failing)
            {
                _failing = false;
                _log.Info($"{FileName}: writing again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseStream();
            Fail(e);
        }
    }

    private void CloseStream()
    {
        try
        {
            _stream?.Flush(true);
            _stream?.Dispose();
        }
        catch (IOException) { } // what it held was flushed with the batch, or is reported with it
        _stream = null;
        _liveLength = -1;
    }

    private void Format(in Pending p, long seq)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("t", p.time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            switch (p.kind)
            {
                case Kind.Event:
                    w.WriteString("kind", "event");
                    w.WriteString("name", p.name);
                    w.WriteStartArray("params");
                    var list = p.parameters!;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var a = list[i];
                        w.WriteStartArray();
                        w.WriteStringValue(a.name);
                        switch (a.kind)
                        {
                            case AnalyticsParameterKind.Integer:
                                w.WriteStringValue("integer");
                                w.WriteNumberValue(a.integer);
                                break;
                            case AnalyticsParameterKind.Floating:
                                w.WriteStringValue("float");
                                if (double.IsFinite(a.floating)) w.WriteNumberValue(a.floating);
                                else w.WriteStringValue(a.floating.ToString(CultureInfo.InvariantCulture));
                                break;
                            default:
                                w.WriteStringValue("text");
                                w.WriteStringValue(a.text);
                                break;
                        }
                        w.WriteEndArray();
                    }
                    w.WriteEndArray();
                    break;
                case Kind.UserProperty:
                    w.WriteString("kind", "user_property");
                    w.WriteString("name", p.name);
                    w.WriteString("value", p.value);
                    break;
                default:
                    w.WriteString("kind", "attribution");
                    w.WriteString("name", p.name);
                    w.WriteStartObject("values");
                    foreach (var kv in p.values!) w.WriteString(kv.Key, kv.Value);
                    w.WriteEndObject();
                    break;
            }
            // Added after the fields of the first version, so a reader of those finds them where they were.
            w.WriteString("install_id", _identity.installId);
            w.WriteString("session_id", _identity.sessionId);
            w.WriteNumber("seq", seq);
            w.WriteString("app_version", _identity.appVersion);
            w.WriteString("platform", _identity.platform);
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
    }

    /// <summary>Moves the live file to analytics.1.jsonl and each older one a number up, then drops what is no longer kept.</summary>
    private void Rotate()
    {
        lock (filesLock)
        {
            int top = 1;
            while (File.Exists(PathOf(top))) top++;
            for (int i = top - 1; i >= 1; i--) File.Move(PathOf(i)!, PathOf(i + 1)!, overwrite: true);
            File.Move(_path!, PathOf(1)!, overwrite: true);
            rotations++;
            outbox?.Rotated();
            Prune();
        }
    }

    /// <summary>Deletes the older files beyond <see cref="keptFiles"/> that hold nothing undelivered. Under <see cref="filesLock"/>.</summary>
    internal void Prune()
    {
        int keepUpTo = Math.Max(keptFiles, outbox?.OldestUnsentFile ?? 0);
        for (int i = keepUpTo + 1; File.Exists(PathOf(i)); i++)
        {
            try { File.Delete(PathOf(i)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"{FileName}: cannot delete {PathOf(i)}: {e.Message}"); }
        }
    }

    /// <summary>
    /// Cuts a last line left half written by a crash (it would never read as JSON), and returns the highest
    /// sequence number of the newest file that has one.
    /// </summary>
    private long RepairAndFindLastSeq()
    {
        if (_path == null) return 0;
        try
        {
            // Only regular files are read: a FIFO in a file's place would hold the start until something wrote to it.
            if (File.Exists(_path) && IsRegular(_path))
            {
                using var fs = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                long complete = LastLineEnd(fs);
                if (complete < fs.Length)
                {
                    _log.Warning($"{FileName}: its last line was cut short ({fs.Length - complete} bytes); it is removed");
                    fs.SetLength(complete);
                }
            }
            for (int i = 0; File.Exists(PathOf(i)); i++)
            {
                if (!IsRegular(PathOf(i)!)) continue;
                using var fs = new FileStream(PathOf(i)!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                long seq = LastSeqIn(fs);
                if (seq > 0) return seq;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"{FileName}: cannot read its last line: {e.Message}");
        }
        return 0;
    }

    /// <summary>True when <paramref name="path"/> is a regular file (links followed).</summary>
    internal static bool IsRegular(string path)
    {
        try
        {
            BoundedFile.CheckRegular(path);
            return true;
        }
        catch (IOException) { return false; }
    }

    /// <summary>The offset just past the file's last newline (0 when it has none).</summary>
    private static long LastLineEnd(FileStream fs)
    {
        var chunk = new byte[8192];
        long end = fs.Length;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            fs.Position = end - n;
            fs.ReadExactly(chunk, 0, n);
            int nl = Array.LastIndexOf(chunk, (byte)'\n', n - 1);
            if (nl >= 0) return end - n + nl + 1;
            end -= n;
        }
        return 0;
    }

    /// <summary>The highest seq among the last lines of the file (lines of the first version have none).</summary>
    private static long LastSeqIn(FileStream fs)
    {
        int n = (int)Math.Min(64 * 1024, fs.Length);
        var tail = new byte[n];
        fs.Position = fs.Length - n;
        fs.ReadExactly(tail, 0, n);
        long best = 0;
        int start = 0;
        for (int i = 0; i < n; i++)
        {
            if (tail[i] != (byte)'\n') continue;
            best = Math.Max(best, SeqOf(tail.AsSpan(start, i - start)));
            start = i + 1;
        }
        return best;
    }

    private static readonly byte[] SeqField = Encoding.UTF8.GetBytes(",\"seq\":");

    /// <summary>The seq of one line, read without parsing the rest; 0 when the line has none.</summary>
    internal static long SeqOf(ReadOnlySpan<byte> line)
    {
        int at = line.LastIndexOf(SeqField);
        if (at < 0) return 0;
        long v = 0;
        int digits = 0;
        for (int i = at + SeqField.Length; i < line.Length && line[i] >= (byte)'0' && line[i] <= (byte)'9' && digits < 18; i++, digits++)
            v = v * 10 + (line[i] - '0');
        return digits == 0 ? 0 : v;
    }

    // Only the first failure of a run of failures is logged, so a read-only folder is one line, not one per event.
    private void Fail(Exception e)
    {
        if (_failing) return;
        _failing = true;
        _log.Error($"{FileName}: cannot write {_path}: {e.Message}");
    }
}
