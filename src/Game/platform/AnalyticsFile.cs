using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Game.Platform;

/// <summary>
/// The JSON-lines file (analytics.jsonl) that the local analytics and attribution clients append to:
/// one object per call, each line flushed as it is written. A file that cannot be written costs one
/// error line in the log and the call is dropped; the game never hears of it. Safe from any thread.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string? _path;
    private readonly IWallClock _clock;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private bool _failing;

    /// <summary>A file in <paramref name="dataDir"/>; with an empty folder nothing is written (benchmarks, some tests).</summary>
    public AnalyticsFile(string dataDir, IWallClock clock, Log log)
    {
        _path = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FileName);
        _clock = clock;
        _log = log;
    }

    public string? FilePath => _path;

    /// <summary>True when the file can be opened for appending now.</summary>
    public bool CanWrite()
    {
        if (_path == null) return false;
        try
        {
            if (!BoundedFile.MayAppend(_path, out _)) return false;
            using (new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    public void WriteEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Write(w =>
    {
        w.WriteString("kind", "event");
        w.WriteString("name", name);
        w.WriteStartArray("params");
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            w.WriteStartArray();
            w.WriteStringValue(p.name);
            switch (p.kind)
            {
                case AnalyticsParameterKind.Integer:
                    w.WriteStringValue("integer");
                    w.WriteNumberValue(p.integer);
                    break;
                case AnalyticsParameterKind.Floating:
                    w.WriteStringValue("float");
                    if (double.IsFinite(p.floating)) w.WriteNumberValue(p.floating);
                    else w.WriteStringValue(p.floating.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteStringValue("text");
                    w.WriteStringValue(p.text);
                    break;
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
    });

    public void WriteUserProperty(string name, string value) => Write(w =>
    {
        w.WriteString("kind", "user_property");
        w.WriteString("name", name);
        w.WriteString("value", value);
    });

    public void WriteAttribution(string name, IReadOnlyDictionary<string, string> values) => Write(w =>
    {
        w.WriteString("kind", "attribution");
        w.WriteString("name", name);
        w.WriteStartObject("values");
        foreach (var kv in values) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
    });

    private void Write(Action<Utf8JsonWriter> body)
    {
        if (_path == null) return;
        lock (_gate)
        {
            _buffer.Clear();
            using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("t", _clock.Now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            _buffer.Write("\n"u8);
            try
            {
                // Opened per line: events are rare, and a file that is never held open needs no closing.
                // A FIFO in its place would hold the game until something reads it.
                if (!BoundedFile.MayAppend(_path, out var why)) throw new IOException(why);
                using (var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                    stream.Write(_buffer.WrittenSpan);
                if (_failing)
                {
                    _failing = false;
                    _log.Info($"{FileName}: writing again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Fail(e);
            }
        }
    }

    // Only the first failure of a run of failures is logged, so a read-only folder is one line, not one per event.
    private void Fail(Exception e)
    {
        if (_failing) return;
        _failing = true;
        _log.Error($"{FileName}: cannot write {_path}: {e.Message}");
    }
}
