using Engine;
using Game.Platform;

namespace Platform.Local;

/// <summary>
/// The local clients of one run, as the desktop hands them to the game: analytics and attribution to
/// analytics.jsonl in the data folder, network reachability by the settings' mode, the HTTP geo-IP client,
/// the browser opener and the ad simulator.
/// </summary>
public static class LocalPlatform
{
    public static PlatformServices Create(GameSettings settings, string dataDir, IWallClock clock, Log log)
    {
        var file = new AnalyticsFile(dataDir, clock, log);
        return new PlatformServices(settings,
            new LocalAnalyticsClient(file),
            new LocalAttributionClient(file, dataDir, clock, log),
            new DesktopNetworkReachability(settings.network),
            new HttpGeoIpClient(),
            new SystemBrowser(log),
            new LocalAdverts(settings.adSimulator));
    }
}
