using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A key-value store of integers and texts kept in one JSON object file (<c>prefs.json</c>).
/// Values change in memory; <see cref="Save"/> writes the file atomically: a temporary file is written
/// and flushed to disk, then renamed over the old one, so a crash leaves either the old or the new file.
/// A file that cannot be read as a JSON object, or is larger than <see cref="MaxFileBytes"/>, is moved
/// aside and the store starts empty, so nothing the player had is overwritten. Entries of other kinds
/// (booleans, fractions, lists, objects) are kept as written and go back to the file unchanged.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The largest file the store reads; far above anything the game writes.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly IWallClock _clock;

    /// <summary>A value the store does not use, kept as its original JSON text.</summary>
    private sealed record RawJson(string text);

    private PreferenceStore(string? path, Log log, IWallClock clock)
    {
        _path = path;
        _log = log;
        _clock = clock;
    }

    /// <summary>A store that lives only in memory; <see cref="Save"/> does nothing.</summary>
    public static PreferenceStore InMemory(Log log) => new(null, log, new SystemWallClock());

    /// <summary>Opens (or starts) the store kept in <paramref name="path"/>.</summary>
    public static PreferenceStore Open(string path, Log log, IWallClock clock)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), log, clock);
        store.Load();
        return store;
    }

    /// <summary>The file the store is kept in; null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>
    /// When set, every save first appends the text it is about to write, as one JSON string on a line of
    /// this file. A check that kills the program at random moments then knows what the file on disk may
    /// be: the text of the last line or of the one before. Off (null) in play.
    /// </summary>
    public string? journalPath;

    /// <summary>Where the last unreadable file was moved to, if any.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>Every key with its value (an int, a string, or a value of another kind kept as read), in the order they were first set.</summary>
    public IReadOnlyDictionary<string, object> Values => _values;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>
    /// Writes every value to the file now; true when the new file is in place (always true in memory).
    /// Failures are logged, never thrown; after one the old file is left as it was.
    /// </summary>
    public bool Save()
    {
        if (_path == null) return true;
        string? tmp = null;
        try
        {
            var text = Serialize();
            var bytes = Encoding.UTF8.GetBytes(text);
            // Written anyway, such a file would be thrown aside at the next start.
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the values take {bytes.Length} bytes, more than the {MaxFileBytes} the store reads back");
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            if (journalPath != null) AppendToJournal(journalPath, text);
            // A link stays a link: the file it points to is replaced, beside itself.
            var target = LinkTarget(_path);
            // Marked before opening: the open can fail after it has made the file.
            tmp = target + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush();
                DiskFlush.Flush(fs);
            }
            File.Move(tmp, target, overwrite: true);
            tmp = null;
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"PreferenceStore: could not save {_path}: {e.Message}");
            if (tmp != null && File.Exists(tmp))
            {
                try { File.Delete(tmp); }
                catch (Exception d) { _log.Error($"PreferenceStore: could not remove {tmp}: {d.Message}"); }
            }
            return false;
        }
    }

    private static void AppendToJournal(string journal, string text)
    {
        var line = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(line, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping })) w.WriteStringValue(text);
        using var fs = new FileStream(journal, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fs.Write(line.WrittenSpan);
        fs.WriteByte((byte)'\n');
    }

    /// <summary>The file a save replaces: <paramref name="path"/> itself, or the file its link chain ends at.</summary>
    private static string LinkTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>The store's values as the JSON text <see cref="Save"/> writes.</summary>
    public string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values)
            {
                w.WritePropertyName(k);
                switch (v)
                {
                    case int i: w.WriteNumberValue(i); break;
                    case RawJson raw: w.WriteRawValue(raw.text, skipInputValidation: true); break;
                    default: w.WriteStringValue((string)v); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void Load()
    {
        // A folder in its place is left alone (saves then fail and say so).
        if (_path == null || Directory.Exists(_path)) return;
        string? text;
        try { text = ReadCapped(_path); }
        // Only a file that is not there is a fresh start: one that cannot even be looked up is not.
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException && new FileInfo(_path).LinkTarget == null)
        {
            return;
        }
        catch (Exception e)
        {
            _log.Error($"PreferenceStore: could not read {_path}: {e.Message}");
            MoveAside();
            return;
        }
        if (text == null)
        {
            _log.Error($"PreferenceStore: {_path} is larger than {MaxFileBytes} bytes; starting empty");
            MoveAside();
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i): _values[p.Name] = i; break;
                    case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                    default: _values[p.Name] = new RawJson(p.Value.GetRawText()); break;
                }
            }
        }
        catch (Exception e)
        {
            // Not only JsonException: a text with a lone surrogate escape throws InvalidOperationException.
            _values.Clear();
            _log.Error($"PreferenceStore: {_path} cannot be read ({e.Message}); starting empty");
            MoveAside();
        }
    }

    /// <summary>The file's text, or null when it is larger than <see cref="MaxFileBytes"/> (then it is not read); only a regular file is read.</summary>
    private static string? ReadCapped(string path)
    {
        try { return BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (FileTooLargeException) { return null; }
    }

    private void MoveAside()
    {
        try
        {
            var aside = $"{_path}.corrupt-{_clock.Now:yyyyMMdd-HHmmss}";
            int n = 1;
            while (File.Exists(aside)) aside = $"{_path}.corrupt-{_clock.Now:yyyyMMdd-HHmmss}-{n++}";
            File.Move(_path!, aside);
            MovedAsidePath = aside;
            _log.Error($"PreferenceStore: the unreadable file was kept as {aside}");
        }
        catch (Exception e)
        {
            _log.Error($"PreferenceStore: could not move the unreadable file aside: {e.Message}");
        }
    }
}
