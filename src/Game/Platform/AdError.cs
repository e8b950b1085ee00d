namespace Game.Platform;

/// <summary>Why a load or a display failed.</summary>
public sealed class AdError
{
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int NetworkTimeout = -1001;
    public const int AlreadyShowing = -23;
    public const int NotReady = -24;
    public const int NotInitialised = -5601;
    public const int DisplayFailed = -4205;

    public readonly int code;
    public readonly string message;

    public AdError(int code, string message)
    {
        this.code = code;
        this.message = message;
    }

    /// <summary>The client's description of the error, as the game logs and reports it.</summary>
    public override string ToString() => $"{code} {message}";
}
