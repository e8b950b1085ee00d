/*
 * Posts an empty form to an address and reports the result, including failures of the exchange, as
 * a WebResponse for the caller to inspect. PostEmptyForm checks the address, sends the request,
 * then reads the body into a bounded buffer, all under a single time limit. A bad address, a
 * timeout or a failed connection gives ConnectionError, a status outside 2xx gives ProtocolError,
 * and an oversized body gives DataProcessingError. Calls share one HttpClient, which lives until
 * Dispose.
 */
using System.Threading;
using System.Text;
using Game.Platform;

namespace Platform.Local;

/// <summary>
/// The geo-IP request through a real <see cref="HttpClient"/>: only absolute http(s) addresses, no
/// redirects followed (a redirect is an HTTP status like any other), a 3-second limit, and at most
/// <see cref="MaxBodyBytes"/> of answer read, so a hostile or broken server cannot hold the game's memory.
/// </summary>
public sealed class HttpGeoIpClient : IGeoIpClient, IDisposable
{
    public const int MaxBodyBytes = 16 * 1024;
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    private readonly HttpClient _http;
    private readonly TimeSpan _limit;

    public HttpGeoIpClient(TimeSpan? limit = null)
    {
        _limit = limit ?? Limit;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            MaxResponseHeadersLength = 16,
            ConnectTimeout = _limit,
        };
        // HttpClient's own timeout stops counting once the headers arrive under
        // ResponseHeadersRead, so it is switched off and the token in PostEmptyForm covers the
        // body as well.
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<WebResponse> PostEmptyForm(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return new WebResponse(WebRequestResult.ConnectionError, "Cannot connect: no address is set", null);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResponse(WebRequestResult.ConnectionError, "Cannot connect: not an http or https address", null);
        // One limit for the whole exchange, the body included: a server that trickles bytes is cut off too.
        using var limit = new CancellationTokenSource(_limit);
        try
        {
            using var content = new FormUrlEncodedContent(Array.Empty<KeyValuePair<string, string>>());
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
            // Returning at the headers keeps HttpClient from buffering the body itself, which
            // would bypass the size checks below.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new WebResponse(WebRequestResult.ProtocolError, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}", null);
            // ContentLength is null when the server declares no length; the comparison is then
            // false and the read loop enforces the bound.
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
                return TooLarge();
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            // The extra byte tells a full body from an oversized one: 16,384 bytes end with a zero
            // read and pass, while a longer body fills all 16,385 and is refused.
            var buffer = new byte[MaxBodyBytes + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                // A read may return fewer bytes than asked for, so reading goes on until the
                // stream ends or the buffer is full.
                int n = await stream.ReadAsync(buffer.AsMemory(total), limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxBodyBytes) return TooLarge();
            return new WebResponse(WebRequestResult.Success, "", Encoding.UTF8.GetString(buffer, 0, total));
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(WebRequestResult.ConnectionError, "Request timeout", null);
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(WebRequestResult.ConnectionError, "Cannot connect to destination host: " + e.Message, null);
        }
        catch (Exception e)
        {
            return new WebResponse(WebRequestResult.ConnectionError, e.Message, null);
        }
    }

    private static WebResponse TooLarge() =>
        new(WebRequestResult.DataProcessingError, $"The answer is larger than {MaxBodyBytes} bytes", null);

    public void Dispose() => _http.Dispose();
}
