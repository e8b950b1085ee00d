namespace Game.Platform;

/// <summary>
/// The web addresses the game hands to a browser or writes in its settings: absolute http and https
/// ones only, without spaces or control characters, so an address can never become a command, an option
/// or a local file.
/// </summary>
public static class WebAddress
{
    /// <summary>The address as it will be handed over, or null when it is not an absolute http(s) address.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }
}
