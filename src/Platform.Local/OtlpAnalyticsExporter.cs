using System.Text.Json;
using System.Threading;
using Engine;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using Game.Platform;
using OpenTelemetry.Resources;

namespace Platform.Local;

/// <summary>
/// Sends the analytics lines to an OpenTelemetry collector as log records over OTLP/HTTP (protobuf), in
/// batches, from a thread of its own, so no frame ever waits for the network. The lines are read from the
/// analytics files (<see cref="AnalyticsOutbox"/>): a batch is marked delivered only once the collector has
/// answered it with success, so what was not acknowledged is sent again, after a pause that doubles with
/// every failure, and after a restart. Nothing is sent while <see cref="Consent"/> is pending, and nothing
/// ever once it is refused.
/// <para>The records are made and encoded by the OpenTelemetry SDK and its OTLP exporter. The SDK's batch
/// processor drops a batch the collector refused, so it is flushed here batch by batch and the collector's
/// answer is read from the HTTP responses; the outbox keeps the place.</para>
/// </summary>
public sealed class OtlpAnalyticsExporter : IAnalyticsExporter
{
    public const int MaxBatch = 256;
    public const string CategoryName = "crowdmerge.analytics";

    private readonly AnalyticsFile _file;
    private readonly AnalyticsOutbox _outbox;
    private readonly Log _log;
    private readonly Uri _endpoint;
    private readonly AckWatch _watch = new();
    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;
    private readonly BatchLogRecordExportProcessor _processor;
    private readonly StampProcessor _stamp = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile int _consent;
    private volatile bool _stopping;
    private volatile bool _draining;
    private readonly ManualResetEventSlim _drained = new(false);

    /// <summary>First pause after a failed batch; it doubles up to <see cref="maxBackoff"/>.</summary>
    public TimeSpan firstBackoff = TimeSpan.FromSeconds(1);
    public TimeSpan maxBackoff = TimeSpan.FromMinutes(5);
    /// <summary>Batches delivered and failed so far (for the log and tests).</summary>
    public int delivered, failed;

    public OtlpAnalyticsExporter(AnalyticsFile file, string endpoint, ExportConsent consent, Log log, int timeoutMilliseconds = 5000)
    {
        _file = file;
        _log = log;
        _endpoint = LogsUrl(endpoint);
        _consent = (int)consent;
        _outbox = new AnalyticsOutbox(file, log);
        var options = new OtlpExporterOptions
        {
            Endpoint = _endpoint,
            Protocol = OtlpExportProtocol.HttpProtobuf,
            // Phones pay for their data: the records are repetitive and shrink several times over.
            Compression = OtlpExportCompression.GZip,
            TimeoutMilliseconds = timeoutMilliseconds,
            HttpClientFactory = () => new HttpClient(new AckHandler(_watch) { InnerHandler = new SocketsHttpHandler() })
            {
                Timeout = TimeSpan.FromMilliseconds(timeoutMilliseconds),
            },
        };
        // A batch leaves only when flushed below: no timer, and a queue the size of one batch and more.
        _processor = new BatchLogRecordExportProcessor(new OtlpLogExporter(options), maxQueueSize: MaxBatch * 4,
            scheduledDelayMilliseconds: int.MaxValue, exporterTimeoutMilliseconds: timeoutMilliseconds, maxExportBatchSize: MaxBatch);
        var identity = file.Identity;
        _factory = LoggerFactory.Create(b => b.AddOpenTelemetry(o =>
        {
            o.SetResourceBuilder(ResourceBuilder.CreateEmpty().AddService("crowdmerge", serviceVersion: identity.appVersion, autoGenerateServiceInstanceId: false)
                .AddAttributes(new KeyValuePair<string, object>[] { new("host.platform", identity.platform) }));
            o.AddProcessor(_stamp);
            o.AddProcessor(_processor);
        }));
        _logger = _factory.CreateLogger(CategoryName);
        _file.LinesWritten += Wake;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics exporter" };
    }

    /// <summary>The collector's logs address: the endpoint's /v1/logs unless the endpoint names a path itself.</summary>
    public static Uri LogsUrl(string endpoint)
    {
        var u = new Uri(endpoint);
        if (u.AbsolutePath is "" or "/") return new Uri(u, "/v1/logs");
        return u;
    }

    public ExportConsent Consent
    {
        get => (ExportConsent)_consent;
        set
        {
            if (_consent == (int)value) return;
            _consent = (int)value;
            Wake();
        }
    }

    public AnalyticsOutbox Outbox => _outbox;

    /// <summary>Finds where the last run stopped and starts sending.</summary>
    public void Start()
    {
        _outbox.Open();
        _thread.Start();
    }

    private void Wake() => _wake.Set();

    /// <summary>Waits (at most <paramref name="limit"/>) until every line written so far is delivered, or delivering stopped for now.</summary>
    public bool Drain(TimeSpan limit)
    {
        if (Consent != ExportConsent.Granted || !_thread.IsAlive) return false;
        _drained.Reset();
        _draining = true;
        Wake();
        bool done = _drained.Wait(limit);
        _draining = false;
        return done;
    }

    private void Run()
    {
        var backoff = firstBackoff;
        bool unreachable = false;
        while (!_stopping)
        {
            var consent = Consent;
            if (consent == ExportConsent.Refused)
            {
                // The player said no: the files are no longer an outbox and rotate as if nothing were sent.
                lock (_file.filesLock) _file.outbox = null;
                _log.Info("analytics: consent refused; events stay in the data folder");
                _drained.Set();
                return;
            }
            if (consent == ExportConsent.Pending)
            {
                _drained.Set();
                _wake.WaitOne(1000);
                continue;
            }
            var chunk = _outbox.Read(MaxBatch);
            if (chunk.lines.Count == 0)
            {
                _drained.Set();
                _wake.WaitOne(5000);
                continue;
            }
            if (Send(chunk))
            {
                _outbox.Ack(chunk);
                delivered++;
                backoff = firstBackoff;
                if (unreachable)
                {
                    unreachable = false;
                    _log.Info($"analytics: the collector takes events again; sending what waited");
                }
                continue;
            }
            failed++;
            if (!unreachable)
            {
                unreachable = true;
                _log.Warning($"analytics: the collector at {_endpoint} did not take {chunk.lines.Count} events ({_watch.LastProblem}); they wait and are sent again");
            }
            if (_draining) _drained.Set();
            // A pause that doubles, each a little shorter or longer so that many players do not retry together.
            var pause = TimeSpan.FromMilliseconds(backoff.TotalMilliseconds * (0.75 + 0.5 * Random.Shared.NextDouble()));
            _wake.WaitOne(pause);
            if (!_draining) backoff = TimeSpan.FromTicks(Math.Min(maxBackoff.Ticks, backoff.Ticks * 2));
        }
    }

    /// <summary>Hands the chunk's lines to the SDK as log records and flushes them as one request; true when the collector took it.</summary>
    private bool Send(AnalyticsOutbox.Chunk chunk)
    {
        _watch.Reset();
        foreach (var line in chunk.lines)
        {
            if (!Record.TryRead(line, out var r)) continue;
            _stamp.next = r;
            _logger.Log(Microsoft.Extensions.Logging.LogLevel.Information, default, r.attributes, null, static (_, _) => "");
        }
        _stamp.next = default;
        _processor.ForceFlush(Timeout.Infinite);
        return _watch.Succeeded;
    }

    public void Dispose()
    {
        _stopping = true;
        Wake();
        _file.LinesWritten -= Wake;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(2));
        _factory.Dispose();
    }

    /// <summary>One analytics line as a log record: its time, name and attributes.</summary>
    internal struct Record
    {
        public DateTime time;
        public string name;
        public List<KeyValuePair<string, object?>> attributes;

        public static bool TryRead(string line, out Record r)
        {
            r = default;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                var a = new List<KeyValuePair<string, object?>>(12);
                string name = root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
                string kind = root.TryGetProperty("kind", out var k) ? k.GetString() ?? "" : "";
                a.Add(new("event.name", name));
                a.Add(new("event.kind", kind));
                foreach (var field in new[] { "install_id", "session_id" })
                    if (root.TryGetProperty(field, out var v)) a.Add(new(field, v.GetString()));
                if (root.TryGetProperty("seq", out var seq)) a.Add(new("seq", seq.GetInt64()));
                foreach (var field in new[] { "app_version", "platform" })
                    if (root.TryGetProperty(field, out var v)) a.Add(new(field, v.GetString()));
                if (kind == "event" && root.TryGetProperty("params", out var ps))
                {
                    foreach (var p in ps.EnumerateArray())
                    {
                        string key = "param." + p[0].GetString();
                        var value = p[2];
                        object? typed = p[1].GetString() switch
                        {
                            "integer" => value.GetInt64(),
                            "float" => value.ValueKind == JsonValueKind.Number ? value.GetDouble() : double.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                            _ => value.GetString(),
                        };
                        a.Add(new(key, typed));
                    }
                }
                else if (kind == "user_property" && root.TryGetProperty("value", out var up)) a.Add(new("value", up.GetString()));
                else if (kind == "attribution" && root.TryGetProperty("values", out var vs))
                    foreach (var p in vs.EnumerateObject()) a.Add(new("value." + p.Name, p.Value.GetString()));
                // The SDK's logger convention: the exporter sends this attribute as the record's body.
                a.Add(new("{OriginalFormat}", name));
                var time = root.TryGetProperty("t", out var t) && t.TryGetDateTime(out var when) ? when.ToUniversalTime() : DateTime.UnixEpoch;
                r = new Record { time = time, name = name, attributes = a };
                return true;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
            {
                return false;
            }
        }
    }

    /// <summary>Gives the record the SDK just made the line's own time and name (the SDK stamps it with the time of the call).</summary>
    private sealed class StampProcessor : BaseProcessor<LogRecord>
    {
        public Record next;

        public override void OnEnd(LogRecord data)
        {
            if (next.attributes == null) return;
            data.Timestamp = next.time;
            data.Body = next.name;
            data.Attributes = next.attributes;
        }
    }

    /// <summary>What the collector answered to the requests of one batch.</summary>
    private sealed class AckWatch
    {
        private int _requests, _ok;
        private volatile bool _lastOk;
        public volatile string LastProblem = "";

        public int Requests => Volatile.Read(ref _requests);

        /// <summary>True when the last request of the batch got a success answer.</summary>
        public bool Succeeded => Volatile.Read(ref _ok) > 0 && _lastOk;

        public void Reset()
        {
            Volatile.Write(ref _requests, 0);
            Volatile.Write(ref _ok, 0);
            _lastOk = false;
        }

        public void Answer(bool ok, string problem)
        {
            Interlocked.Increment(ref _requests);
            if (ok) Interlocked.Increment(ref _ok);
            else LastProblem = problem;
            _lastOk = ok;
        }
    }

    /// <summary>
    /// Reads the collector's answer for <see cref="AckWatch"/>. A failure (an error status, no connection)
    /// is handed to the SDK's exporter as a plain refusal it does not retry: the retry, with its pause and
    /// the place kept, is the outbox's. An exporter retrying on its own races its deadline, and a batch the
    /// collector took while the deadline cancelled the answer would be sent twice.
    /// </summary>
    private sealed class AckHandler : DelegatingHandler
    {
        private readonly AckWatch _watch;

        public AckHandler(AckWatch watch) { _watch = watch; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            try
            {
                return Seen(await base.SendAsync(request, cancellationToken).ConfigureAwait(false));
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                return Refused(e);
            }
        }

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            try
            {
                return Seen(base.Send(request, cancellationToken));
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                return Refused(e);
            }
        }

        private HttpResponseMessage Seen(HttpResponseMessage response)
        {
            if (response.IsSuccessStatusCode)
            {
                _watch.Answer(true, "");
                return response;
            }
            _watch.Answer(false, $"HTTP {(int)response.StatusCode}");
            response.Dispose();
            return new HttpResponseMessage(System.Net.HttpStatusCode.BadRequest);
        }

        private HttpResponseMessage Refused(Exception e)
        {
            _watch.Answer(false, e.GetType().Name + ": " + e.Message);
            return new HttpResponseMessage(System.Net.HttpStatusCode.BadRequest);
        }
    }
}
