/*
 * Tests HttpGeoIpClient over real sockets against LoopbackHttpServer instances, some of which
 * answer with hand-written HTTP. Each test sets up an address, sends one request through the Post
 * helper and checks the WebResponse it gets back. Bad statuses, oversized bodies, timeouts and
 * unreachable addresses must all come back as a result code, since an exception from the client
 * would surface in Post and fail the test.
 */
using System.Text;
using Game.Platform;
using Platform.Local;

namespace Game.Tests.Platform;

public class GeoIpClientTests
{
    private static WebResponse Post(string url, TimeSpan? limit = null)
    {
        // The client is disposed only when the method returns, which is after the wait, so the
        // request is never cut off by its own cleanup.
        using var client = new HttpGeoIpClient(limit);
        var task = client.PostEmptyForm(url);
        // The 15 seconds guard against a hang and are not the client's own limit. Wait returns
        // false when they run out, and rethrows inside an AggregateException if the task failed.
        Assert.True(task.Wait(TimeSpan.FromSeconds(15)), "the request never ended");
        return task.Result;
    }

    [Fact]
    public void AnAnswerIsReadAndTheRequestIsAPostWithAnEmptyForm()
    {
        using var server = LoopbackHttpServer.Json("{\"status\":\"success\",\"regionName\":\"California\"}");
        var r = Post(server.Url);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal("{\"status\":\"success\",\"regionName\":\"California\"}", r.body);
        // Exactly one request may arrive; Assert.Single also returns its raw text, which the
        // header checks then search.
        var request = Assert.Single(server.requests);
        Assert.StartsWith("POST /json HTTP/1.1", request);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", request);
        Assert.Contains("Content-Length: 0", request);
    }

    [Theory]
    [InlineData(500, "Internal Server Error")]
    [InlineData(404, "Not Found")]
    [InlineData(302, "Found")]
    public void AnErrorStatusOrARedirectIsAProtocolErrorAndIsNotFollowed(int status, string reason)
    {
        // This second server is the redirect target. It would answer with valid JSON, so a client
        // that followed the Location header would report success and leave an entry in its request
        // list.
        using var elsewhere = LoopbackHttpServer.Json("{\"regionName\":\"California\"}");
        using var server = new LoopbackHttpServer((s, ct) => LoopbackHttpServer.Write(s,
            $"HTTP/1.1 {status} {reason}\r\nLocation: {elsewhere.Url}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", ct));
        var r = Post(server.Url);
        Assert.Equal(WebRequestResult.ProtocolError, r.result);
        Assert.Contains(status.ToString(), r.error);
        Assert.Null(r.body);
        Assert.Empty(elsewhere.requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHugeBodyIsCutOffAfterTheBoundWithOrWithoutItsLength(bool announced)
    {
        // 8 MiB goes out as 128 chunks of 64 KiB. With a Content-Length the client can see the
        // size up front; without one the body ends when the connection closes, so the client has
        // to count while it reads.
        const int size = 8 * 1024 * 1024;
        using var server = new LoopbackHttpServer(async (s, ct) =>
        {
            string head = announced
                ? $"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\nConnection: close\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
            await LoopbackHttpServer.Write(s, head, ct);
            var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            for (int sent = 0; sent < size; sent += chunk.Length) await s.WriteAsync(chunk, ct);
        });
        var r = Post(server.Url);
        Assert.Equal(WebRequestResult.DataProcessingError, r.result);
        Assert.Null(r.body);
    }

    [Fact]
    public void ASlowAnswerEndsAsAConnectionErrorAtTheLimit()
    {
        using var server = new LoopbackHttpServer(async (s, ct) =>
        {
            // The headers promise 100 bytes but 14 follow before the server stalls for 10 seconds.
            // The headers have already arrived, so the 1 second limit has to cover reading the
            // body as well.
            await LoopbackHttpServer.Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"regionName\":", ct);
            await Task.Delay(TimeSpan.FromSeconds(10), ct);
        });
        var r = Post(server.Url, TimeSpan.FromSeconds(1));
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Equal("Request timeout", r.error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void AnAddressThatIsNotHttpFailsWithoutARequest(string url)
    {
        var r = Post(url);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.StartsWith("Cannot connect", r.error);
    }

    [Fact]
    public void ARefusedConnectionIsAConnectionError()
    {
        string url;
        // Leaving the using block disposes the server before the request is made, so the address
        // is well formed but nothing listens on its port any more.
        using (var server = LoopbackHttpServer.Json("{}")) url = server.Url;
        var r = Post(url);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
    }
}
