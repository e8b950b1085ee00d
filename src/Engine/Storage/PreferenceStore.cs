using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A key-value store of integers and texts kept in one JSON object file (<c>prefs.json</c>).
/// Values change in memory; <see cref="Save"/> writes the file atomically: a temporary file is written
/// and flushed to disk, then renamed over the old one, so a crash leaves either the old or the new file.
/// A file that cannot be read as a JSON object is moved aside and the store starts empty, so nothing
/// the player had is overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly IWallClock _clock;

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

    /// <summary>Where the last unreadable file was moved to, if any.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>Writes every value to the file now. Failures are logged, never thrown.</summary>
    public void Save()
    {
        if (_path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var text = Serialize();
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e)
        {
            _log.Error($"PreferenceStore: could not save {_path}: {e.Message}");
        }
    }

    internal string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path, Encoding.UTF8); }
        catch (Exception e)
        {
            _log.Error($"PreferenceStore: could not read {_path}: {e.Message}");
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
                    default: _log.Warning($"PreferenceStore: ignored key '{p.Name}' with a value that is neither an integer nor a text"); break;
                }
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            _log.Error($"PreferenceStore: {_path} is not valid JSON ({e.Message}); starting empty");
            MoveAside();
        }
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
