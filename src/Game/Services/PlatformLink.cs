using Game.Core;
using Game.Platform;

namespace Game.Services;

/// <summary>
/// The running game's outside services, kept beside the service managers that were handed them. Callers
/// with no component of their own to hold a client (the attribution register's static operations) reach
/// them through <see cref="Current"/>. The link lives and dies with its host, so a new host reports
/// nothing until its own services are set instead of writing into the last one's files. When the game
/// loses focus or quits, the analytics lines queued so far are written out, and the preferences note the
/// last sequence number written.
/// </summary>
public sealed class PlatformLink : Singleton<PlatformLink>
{
    public PlatformServices? services;

    /// <summary>The services of the live link; null while no game with services runs.</summary>
    public static PlatformServices? Current => Exists ? ins.services : null;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FlushAnalytics();
    }

    protected override void OnApplicationQuit() => FlushAnalytics();

    private void FlushAnalytics()
    {
        var file = services?.analyticsFile;
        if (file == null) return;
        file.Flush();
        AnalyticsIdentity.RememberSeq(Host.Prefs, file.LastSeq);
    }
}
