/*
 * Listens on a loopback TCP port, speaks just enough HTTP/1.1 to take exports, and unpacks their
 * protobuf by hand into records a test can inspect. The constructor starts AcceptLoop, which gives
 * each connection its own Serve task; that task repeats ReadRequest, optional gunzip, Decode and
 * Answer until the peer closes. Decoding follows the message nesting, from Decode through
 * ResourceLogs and LogRecord to KeyValue and AnyValue, each stepping through its bytes with a
 * Reader. The Serve tasks and the test share the record list, guarded by a lock on the list
 * itself, and the volatile switches, which may be flipped while connections are open.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Desktop.Tests;

/// <summary>
/// A stand-in OpenTelemetry collector on 127.0.0.1 (an ephemeral port): takes OTLP/HTTP protobuf log
/// exports, decodes every record and answers 200. While <see cref="Down"/> it drops each connection
/// unanswered, as an unreachable collector would; <see cref="FailWith"/> answers an error status instead.
/// </summary>
public sealed class OtlpReceiver : IDisposable
{
    /// <summary>
    /// Attribute values are string, bool, long or double, as AnyValue yields them. Records from one
    /// resource block share a single Resource dictionary instance.
    /// </summary>
    public sealed record Received(ulong TimeUnixNano, string Body, Dictionary<string, object> Attributes, Dictionary<string, object> Resource)
    {
        /// <summary>
        /// Unboxing needs the exact type: this works only when the sender encoded seq as an
        /// integer, and throws when the attribute is absent.
        /// </summary>
        public long Seq => (long)Attributes["seq"];
        public string Name => (string)Attributes["event.name"];
    }

    private readonly TcpListener _listener;
    private readonly List<Received> _records = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Read when a connection opens and again after each request, so a kept-alive connection from
    /// before the switch is dropped too.
    /// </summary>
    public volatile bool Down;
    /// <summary>
    /// Zero means normal service. Any other value is sent as the status, and that request's records
    /// are neither decoded nor counted.
    /// </summary>
    public volatile int FailWith;
    private int _requests;

    public OtlpReceiver()
    {
        // Port 0 lets the system choose a free port; Endpoint reads the chosen one back from the
        // started listener.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Endpoint => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Export requests answered with success.</summary>
    public int Requests => Volatile.Read(ref _requests);

    public List<Received> Records
    {
        // Hands out a copy made under the lock, so a caller can enumerate it while Serve goes on
        // adding.
        get { lock (_records) return _records.ToList(); }
    }

    /// <summary>Waits until <paramref name="done"/> holds for the records received, at most <paramref name="seconds"/>.</summary>
    public bool WaitFor(Func<List<Received>, bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done(Records)) return true;
            Thread.Sleep(20);
        }
        // One last look after the deadline catches records that came during the final sleep, and
        // gives a wait of zero seconds one check.
        return done(Records);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // is the loop's normal end.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection that stays open does not hold up the next accept.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        if (Down) return; // dropped unanswered
        var stream = client.GetStream();
        try
        {
            while (true)
            {
                var (headers, body) = await ReadRequest(stream);
                if (headers == null) return;
                if (Down) return;
                // The body has already been read in full, so after the error answer the stream
                // stands at the start of the next request, such as a retry.
                if (FailWith != 0)
                {
                    await Answer(stream, FailWith, "Unavailable");
                    continue;
                }
                if (headers.TryGetValue("content-encoding", out var enc) && enc == "gzip")
                {
                    using var gz = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
                    var plain = new MemoryStream();
                    gz.CopyTo(plain);
                    body = plain.ToArray();
                }
                var decoded = Decode(body);
                // Records and count are updated before the answer goes out: a client that has seen
                // the 200 can rely on both being visible to the test.
                lock (_records) _records.AddRange(decoded);
                Interlocked.Increment(ref _requests);
                await Answer(stream, 200, "OK");
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private static async Task Answer(NetworkStream stream, int status, string reason)
    {
        // The explicit zero length tells the client where the answer ends, so it can reuse the
        // connection.
        var text = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/x-protobuf\r\nContent-Length: 0\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text));
    }

    private static async Task<(Dictionary<string, string>? headers, byte[] body)> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reads a single byte at a time so that nothing of the body is swallowed along with
            // the headers.
            int n = await stream.ReadAsync(one);
            if (n == 0) return (null, Array.Empty<byte>());
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = new Dictionary<string, string>();
        // Skips the request line; method and path are not checked. Names are lower-cased because
        // HTTP header names ignore case, and a repeated header keeps its last value.
        foreach (var l in lines.Skip(1))
        {
            int colon = l.IndexOf(':');
            if (colon > 0) headers[l[..colon].Trim().ToLowerInvariant()] = l[(colon + 1)..].Trim();
        }
        if (headers.TryGetValue("transfer-encoding", out var te) && te.Contains("chunked"))
        {
            var all = new MemoryStream();
            while (true)
            {
                var sizeLine = await ReadLine(stream);
                if (sizeLine == null) return (null, Array.Empty<byte>());
                // Chunk sizes are hexadecimal and may carry an extension after a semicolon: "1a;x"
                // gives 26.
                int size = Convert.ToInt32(sizeLine.Split(';')[0].Trim(), 16);
                if (size == 0)
                {
                    await ReadLine(stream);
                    return (headers, all.ToArray());
                }
                var chunk = await ReadExactly(stream, size);
                if (chunk == null) return (null, Array.Empty<byte>());
                all.Write(chunk);
                // Consumes the line break that follows the chunk's data; otherwise the next size
                // line would read as empty.
                await ReadLine(stream);
            }
        }
        int length = headers.TryGetValue("content-length", out var len) ? int.Parse(len) : 0;
        var body = await ReadExactly(stream, length);
        return body == null ? (null, Array.Empty<byte>()) : (headers, body);
    }

    /// <summary>
    /// Loops because one read may return fewer bytes than asked for. Gives null when the peer
    /// closes early, and an empty array for length 0 without touching the stream.
    /// </summary>
    private static async Task<byte[]?> ReadExactly(NetworkStream stream, int length)
    {
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) return null;
            read += n;
        }
        return body;
    }

    private static async Task<string?> ReadLine(NetworkStream stream)
    {
        var line = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            if (one[0] == '\n') return Encoding.ASCII.GetString(line.ToArray()).TrimEnd('\r');
            line.Add(one[0]);
        }
    }

    // ---- the protobuf wire format, as far as an OTLP logs request needs it ----

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _b;
        /// <summary>
        /// Position of the next unread byte. Each read moves it on, so the calls must follow the
        /// order of the fields on the wire.
        /// </summary>
        private int _at;
        public Reader(ReadOnlySpan<byte> b) { _b = b; _at = 0; }
        public bool More => _at < _b.Length;

        /// <summary>
        /// Seven bits per byte, lowest group first, with the top bit set while more follow: AC 02
        /// gives 0x2C + (2 &lt;&lt; 7) = 300.
        /// </summary>
        public ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte x = _b[_at++];
                v |= (ulong)(x & 0x7f) << shift;
                if ((x & 0x80) == 0) return v;
            }
        }

        /// <summary>
        /// The low three bits are the wire type, the rest the field number: 0x32 is 50, so field 6
        /// with wire type 2.
        /// </summary>
        public (int field, int wire) Tag()
        {
            ulong t = Varint();
            return ((int)(t >> 3), (int)(t & 7));
        }

        /// <summary>
        /// A length-prefixed field, returned as a view into the request rather than a copy.
        /// </summary>
        public ReadOnlySpan<byte> Bytes()
        {
            int n = (int)Varint();
            var s = _b.Slice(_at, n);
            _at += n;
            return s;
        }

        public ulong Fixed64()
        {
            ulong v = BitConverter.ToUInt64(_b.Slice(_at, 8));
            _at += 8;
            return v;
        }

        /// <summary>
        /// Steps over a field the decoder does not use. The wire type alone tells its size, which
        /// keeps the reader aligned on the next tag.
        /// </summary>
        public void Skip(int wire)
        {
            switch (wire)
            {
                case 0: Varint(); break;
                case 1: _at += 8; break;
                case 2: Bytes(); break;
                case 5: _at += 4; break;
                default: throw new InvalidDataException("wire type " + wire);
            }
        }
    }

    public static List<Received> Decode(ReadOnlySpan<byte> request)
    {
        var all = new List<Received>();
        var r = new Reader(request);
        while (r.More)
        {
            var (f, w) = r.Tag();
            if (f == 1 && w == 2) ResourceLogs(r.Bytes(), all);
            else r.Skip(w);
        }
        return all;
    }

    private static void ResourceLogs(ReadOnlySpan<byte> b, List<Received> all)
    {
        var resource = new Dictionary<string, object>();
        // Scope blocks are set aside until the whole message is read, since protobuf fields may
        // come in any order and the resource may follow them. They are copied to arrays because a
        // list cannot hold spans.
        var scopes = new List<byte[]>();
        var r = new Reader(b);
        while (r.More)
        {
            var (f, w) = r.Tag();
            if (f == 1 && w == 2)
            {
                var rr = new Reader(r.Bytes());
                while (rr.More)
                {
                    var (g, x) = rr.Tag();
                    if (g == 1 && x == 2) KeyValue(rr.Bytes(), resource);
                    else rr.Skip(x);
                }
            }
            else if (f == 2 && w == 2) scopes.Add(r.Bytes().ToArray());
            else r.Skip(w);
        }
        foreach (var s in scopes)
        {
            var sr = new Reader(s);
            while (sr.More)
            {
                var (f, w) = sr.Tag();
                if (f == 2 && w == 2) all.Add(LogRecord(sr.Bytes(), resource));
                else sr.Skip(w);
            }
        }
    }

    /// <summary>
    /// Fields missing from the record keep their defaults: time 0, an empty body and no attributes.
    /// A body that is not a string also becomes empty.
    /// </summary>
    private static Received LogRecord(ReadOnlySpan<byte> b, Dictionary<string, object> resource)
    {
        ulong time = 0;
        string body = "";
        var attributes = new Dictionary<string, object>();
        var r = new Reader(b);
        while (r.More)
        {
            var (f, w) = r.Tag();
            if (f == 1 && w == 1) time = r.Fixed64();
            else if (f == 5 && w == 2) body = AnyValue(r.Bytes()) as string ?? "";
            else if (f == 6 && w == 2) KeyValue(r.Bytes(), attributes);
            else r.Skip(w);
        }
        return new Received(time, body, attributes, resource);
    }

    /// <summary>
    /// Fills in one key and its value; a key that comes again replaces the earlier value.
    /// </summary>
    private static void KeyValue(ReadOnlySpan<byte> b, Dictionary<string, object> into)
    {
        string key = "";
        object value = "";
        var r = new Reader(b);
        while (r.More)
        {
            var (f, w) = r.Tag();
            if (f == 1 && w == 2) key = Encoding.UTF8.GetString(r.Bytes());
            else if (f == 2 && w == 2) value = AnyValue(r.Bytes());
            else r.Skip(w);
        }
        into[key] = value;
    }

    /// <summary>
    /// The field number selects the value's type. Kinds not listed here, such as arrays, are
    /// skipped and leave the empty string.
    /// </summary>
    private static object AnyValue(ReadOnlySpan<byte> b)
    {
        var r = new Reader(b);
        object v = "";
        while (r.More)
        {
            var (f, w) = r.Tag();
            switch (f)
            {
                case 1 when w == 2: v = Encoding.UTF8.GetString(r.Bytes()); break;
                case 2 when w == 0: v = r.Varint() != 0; break;
                case 3 when w == 0: v = (long)r.Varint(); break;
                // The eight bytes are reinterpreted as a double, not converted from an integer.
                case 4 when w == 1: v = BitConverter.UInt64BitsToDouble(r.Fixed64()); break;
                default: r.Skip(w); break;
            }
        }
        return v;
    }

    public void Dispose()
    {
        // Makes the pending accept throw, which AcceptLoop takes as its end.
        _stop.Cancel();
        _listener.Stop();
    }
}
