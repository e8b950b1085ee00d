namespace Game.Platform;

/// <summary>The web request of the country detection: an HTTP POST with an empty form.</summary>
public interface IGeoIpClient
{
    /// <summary>Posts an empty form to <paramref name="url"/>. Never faults: every failure is a <see cref="WebResponse"/>.</summary>
    Task<WebResponse> PostEmptyForm(string url);
}
