namespace Game.Platform;

/// <summary>A finished web request: how it ended, the error text when it failed, and the body when it did not.</summary>
public sealed record WebResponse(WebRequestResult result, string error, string? body);
