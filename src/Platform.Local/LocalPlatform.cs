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
    /// <summary>
    /// The local clients, the analytics lines marked with <paramref name="identity"/> (one kept nowhere when
    /// null), sent on to the collector the settings name, if any.
    /// </summary>
    public static PlatformServices Create(GameSettings settings, string dataDir, IWallClock clock, Log log, AnalyticsIdentity? identity = null)
    {
        var file = new AnalyticsFile(dataDir, clock, log, identity);
        var services = new PlatformServices(settings,
            new LocalAnalyticsClient(file),
            new LocalAttributionClient(file, dataDir, clock, log),
            new DesktopNetworkReachability(settings.network),
            new HttpGeoIpClient(),
            new SystemBrowser(log),
            new LocalAdverts(settings.adSimulator))
        { analyticsFile = file };
        if (settings.analyticsEndpoint.Length != 0 && file.FilePath != null)
        {
            // Where a consent question applies, nothing leaves before the answer (the game tells the exporter, AnalyticsConsentGate).
            var exporter = new OtlpAnalyticsExporter(file, settings.analyticsEndpoint,
                settings.isCDPR_CCPA ? ExportConsent.Pending : ExportConsent.Granted, log);
            services.exporter = exporter;
            exporter.Start();
        }
        return services;
    }

    /// <summary>The local clients of a host's run, its analytics marked with the installation kept in the host's preferences.</summary>
    public static PlatformServices Create(GameSettings settings, string dataDir, EngineHost host) =>
        Create(settings, dataDir, host.WallClock, host.Log, AnalyticsIdentity.FromPrefs(host.Prefs, host.Application.platform, host.Log));
}
