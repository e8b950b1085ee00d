/*
 * The constructor binds a port and starts Loop, which accepts connections and gives each its own
 * task. That task reads one request with ReadHead, records it, lets the answer delegate write to
 * the raw stream and closes the connection. One cancellation token, triggered by Dispose, reaches
 * the accepting, reading and answering steps alike.
 */
using System.Threading;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Platform;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for tests: every request gets the answer the test chose, written raw
/// (so it can be garbage, huge or late). It records the requests it saw and stops when disposed.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly Func<Stream, CancellationToken, Task> _answer;

    /// <summary>
    /// Connection tasks add to this under a lock on the list itself. An entry holds the head and
    /// the start of the body, and is added before the answer is written.
    /// </summary>
    public readonly List<string> requests = new();

    public LoopbackHttpServer(Func<Stream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    /// <summary>
    /// Read this before Dispose, because the port number comes from the listening socket.
    /// </summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/json";

    /// <summary>Answers with a status and a JSON body.</summary>
    public static LoopbackHttpServer Json(string body, int status = 200, string reason = "OK") =>
        new((s, ct) => Write(s, $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}", ct));

    public static Task Write(Stream s, string text, CancellationToken ct) => s.WriteAsync(Encoding.UTF8.GetBytes(text), ct).AsTask();

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both surface here as exceptions, and either one
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer does not keep the next connection waiting.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var head = await ReadHead(stream, _stop.Token);
                        lock (requests) requests.Add(head);
                        await _answer(stream, _stop.Token);
                        await stream.FlushAsync(_stop.Token);
                    }
                    catch (Exception)
                    {
                        // The client went away or the test ended: nothing to tell.
                    }
                }
            });
        }
    }

    /// <summary>
    /// Reads one byte at a time so that it stops right behind the blank line and leaves the body in
    /// the stream. It also stops at 64 KiB or when the client closes.
    /// </summary>
    private static async Task<string> ReadHead(Stream s, CancellationToken ct)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        int contentLength = 0;
        while (bytes.Count < 64 * 1024)
        {
            if (await s.ReadAsync(one, ct) == 0) break;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        var head = Encoding.ASCII.GetString(bytes.ToArray());
        // The name and its colon take 15 characters, so line[15..] is the number. Without such a
        // header the length stays 0 and no body is read.
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) int.TryParse(line[15..].Trim(), out contentLength);
        // At most 4096 bytes of the body are kept, whatever length the client announces.
        var body = new byte[Math.Min(contentLength, 4096)];
        int got = 0;
        // A read may return fewer bytes than asked for, so this repeats until the buffer is full
        // or the stream ends.
        while (got < body.Length) { int r = await s.ReadAsync(body.AsMemory(got), ct); if (r == 0) break; got += r; }
        return head + Encoding.UTF8.GetString(body, 0, got);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Waits up to two seconds for the accept loop, but not for connection tasks still running.
        try { _loop.Wait(2000); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
