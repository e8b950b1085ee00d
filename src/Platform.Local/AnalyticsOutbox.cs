using System.Globalization;
using System.Threading;
using Engine;

namespace Platform.Local;

/// <summary>
/// The analytics files read as an outbox: the lines after the last one the collector acknowledged, oldest
/// first. The acknowledged sequence number is kept in analytics.sent (written atomically), so a restart
/// goes on from there; a line is delivered twice only when the game stopped between the collector's
/// answer and that write. The undelivered lines are bounded by <see cref="limitBytes"/>: past it, the
/// oldest files are given up, with a log line. Used from the exporter's thread only, except for
/// <see cref="Rotated"/>, which the writer calls while it holds the files' lock.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string CursorFileName = "analytics.sent";
    public const long DefaultLimitBytes = 50L * 1024 * 1024;

    private readonly AnalyticsFile _file;
    private readonly Log _log;
    /// <summary>Undelivered bytes kept at most; older ones are dropped.</summary>
    public long limitBytes = DefaultLimitBytes;

    // Where the next undelivered line starts: file index (0 = live) and offset. Under the files' lock.
    private int _at;
    private long _offset;
    private long _acked;

    /// <summary>The lines of one read, and where the outbox stands after them.</summary>
    public sealed class Chunk
    {
        public readonly List<string> lines = new();
        public long lastSeq;
        internal int file;
        internal long offset;
        internal long rotations;
    }

    public AnalyticsOutbox(AnalyticsFile file, Log log)
    {
        _file = file;
        _log = log;
    }

    /// <summary>The sequence number of the last line the collector acknowledged.</summary>
    public long Acked => Interlocked.Read(ref _acked);

    private string? CursorPath => _file.Folder == null ? null : Path.Combine(_file.Folder, CursorFileName);

    /// <summary>The oldest file index that still holds undelivered lines (for the writer's pruning).</summary>
    internal int OldestUnsentFile => _at;

    /// <summary>Reads the acknowledged sequence number and finds the first line after it. Call once, before reading.</summary>
    public void Open()
    {
        long acked = 0;
        try
        {
            if (CursorPath != null && File.Exists(CursorPath))
                long.TryParse(File.ReadAllText(CursorPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out acked);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{CursorFileName}: cannot read it ({e.Message}); sending every kept line again");
        }
        Interlocked.Exchange(ref _acked, acked);
        lock (_file.filesLock)
        {
            int oldest = 0;
            while (File.Exists(_file.PathOf(oldest + 1))) oldest++;
            _at = 0;
            _offset = 0;
            for (int i = oldest; i >= 0; i--)
            {
                if (FindAfter(i, acked, out long offset))
                {
                    _at = i;
                    _offset = offset;
                    break;
                }
            }
            _file.outbox = this;
        }
    }

    /// <summary>The offset of the first line of file <paramref name="index"/> with a seq above <paramref name="acked"/>.</summary>
    private bool FindAfter(int index, long acked, out long offset)
    {
        offset = 0;
        var path = _file.PathOf(index);
        if (path == null || !File.Exists(path) || !AnalyticsFile.IsRegular(path)) return false;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buf = new byte[64 * 1024];
        long pos = 0, lineStart = 0;
        var line = new List<byte>();
        int n;
        while ((n = fs.Read(buf, 0, buf.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (buf[i] != (byte)'\n') { line.Add(buf[i]); continue; }
                long seq = AnalyticsFile.SeqOf(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(line));
                if (seq > acked)
                {
                    offset = lineStart;
                    return true;
                }
                line.Clear();
                lineStart = pos + i + 1;
            }
            pos += n;
        }
        return false;
    }

    /// <summary>The writer moved every file one number up.</summary>
    internal void Rotated() => _at++;

    /// <summary>
    /// Up to <paramref name="maxLines"/> undelivered lines, oldest first, without moving past them; an
    /// empty chunk when there are none. Lines without a seq (written before the game numbered them) are passed over.
    /// </summary>
    public Chunk Read(int maxLines, int maxBytes = 256 * 1024)
    {
        var chunk = new Chunk();
        lock (_file.filesLock)
        {
            Bound();
            int at = _at;
            long offset = _offset;
            while (chunk.lines.Count < maxLines)
            {
                var path = _file.PathOf(at);
                bool more = false;
                if (path != null && File.Exists(path) && AnalyticsFile.IsRegular(path))
                {
                    using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    if (offset > fs.Length) offset = fs.Length; // cut by a crash repair
                    fs.Position = offset;
                    var buf = new byte[(int)Math.Min(maxBytes, Math.Max(0, fs.Length - offset))];
                    int n = 0, r;
                    while (n < buf.Length && (r = fs.Read(buf, n, buf.Length - n)) > 0) n += r;
                    int start = 0;
                    for (int i = 0; i < n && chunk.lines.Count < maxLines; i++)
                    {
                        if (buf[i] != (byte)'\n') continue;
                        var span = buf.AsSpan(start, i - start);
                        long seq = AnalyticsFile.SeqOf(span);
                        if (seq > 0)
                        {
                            chunk.lines.Add(System.Text.Encoding.UTF8.GetString(span));
                            chunk.lastSeq = seq;
                        }
                        start = i + 1;
                    }
                    // A line longer than the whole read (no game event is near that) would hold the outbox
                    // up for ever: it is passed over.
                    if (start == 0 && n == buf.Length && n > 0 && chunk.lines.Count < maxLines)
                    {
                        _log.Warning($"{Path.GetFileName(path)}: a line of more than {maxBytes} bytes at {offset} is not sent");
                        start = n;
                    }
                    offset += start;
                    more = offset >= fs.Length;
                }
                else more = true;
                // At the end of an older file the next newer one follows.
                if (more && at > 0)
                {
                    at--;
                    offset = 0;
                    continue;
                }
                break;
            }
            chunk.file = at;
            chunk.offset = offset;
            chunk.rotations = _file.rotations;
        }
        return chunk;
    }

    /// <summary>The collector took every line of <paramref name="chunk"/>: moves past them and notes it on the disk.</summary>
    public void Ack(Chunk chunk)
    {
        lock (_file.filesLock)
        {
            _at = chunk.file + (int)(_file.rotations - chunk.rotations);
            _offset = chunk.offset;
            _file.Prune();
        }
        if (chunk.lastSeq <= Acked) return;
        Interlocked.Exchange(ref _acked, chunk.lastSeq);
        if (CursorPath == null) return;
        var tmp = CursorPath + ".tmp";
        try
        {
            File.WriteAllText(tmp, chunk.lastSeq.ToString(CultureInfo.InvariantCulture) + "\n");
            File.Move(tmp, CursorPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{CursorFileName}: cannot note the delivered lines ({e.Message}); a restart may send some again");
        }
    }

    /// <summary>Gives up the oldest undelivered files while they come to more than <see cref="limitBytes"/>. Under the files' lock.</summary>
    private void Bound()
    {
        while (_at > 0)
        {
            long unsent = 0;
            for (int i = _at; i >= 0; i--)
            {
                var p = _file.PathOf(i);
                if (p == null || !File.Exists(p)) continue;
                unsent += new FileInfo(p).Length - (i == _at ? _offset : 0);
            }
            if (unsent <= limitBytes) return;
            var oldest = _file.PathOf(_at)!;
            long dropped = File.Exists(oldest) ? new FileInfo(oldest).Length - _offset : 0;
            _log.Warning($"{AnalyticsFile.FileName}: the undelivered events passed {limitBytes / (1024 * 1024)} MB; the oldest {dropped} bytes ({Path.GetFileName(oldest)}) are dropped");
            _at--;
            _offset = 0;
            _file.Prune();
        }
    }
}
