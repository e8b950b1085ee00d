using Game.Platform;

namespace Desktop;

/// <summary>
/// The geo-IP lookup of a recorded or replayed run. The game waits for its answer frame by frame; the
/// answer is handed over only between frames, in the frame the recording names, so a replay sees it
/// in the same frame as the recorded run did. Recording, the real request runs meanwhile and its answer is
/// handed over before the first frame after it came; replaying, nothing is sent anywhere.
/// </summary>
internal sealed class RecordedGeoIp : IGeoIpClient
{
    private readonly IGeoIpClient? _real;
    private readonly Queue<(Task<WebResponse>? real, TaskCompletionSource<WebResponse> given)> _waiting = new();

    /// <summary>Recording around <paramref name="real"/>, or (with null) replaying.</summary>
    public RecordedGeoIp(IGeoIpClient? real) { _real = real; }

    public Task<WebResponse> PostEmptyForm(string url)
    {
        var given = new TaskCompletionSource<WebResponse>();
        _waiting.Enqueue((_real?.PostEmptyForm(url), given));
        return given.Task;
    }

    /// <summary>Recording, between frames: hands over the first answer that has come, and returns it to be noted.</summary>
    public WebResponse? HandOverArrived()
    {
        if (_waiting.Count == 0 || _waiting.Peek().real is not { IsCompleted: true } real) return null;
        var (_, given) = _waiting.Dequeue();
        var answer = real.IsCompletedSuccessfully ? real.Result : new WebResponse(WebRequestResult.ConnectionError, real.Exception?.InnerException?.Message ?? "failed", null);
        given.SetResult(answer);
        return answer;
    }

    /// <summary>Replaying, between frames: hands over the recorded answer; false when the game had asked for none.</summary>
    public bool HandOver(WebResponse answer)
    {
        if (_waiting.Count == 0) return false;
        _waiting.Dequeue().given.SetResult(answer);
        return true;
    }
}
