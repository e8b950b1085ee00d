using Engine;

namespace Game.Platform;

/// <summary>
/// The outside facilities of one run of the game, with the settings they were made from. The desktop
/// uses the local clients (<see cref="CreateLocal"/>); a test may put in its own before the game starts.
/// The running game keeps them beside its service managers (Game.Services.PlatformLink).
/// </summary>
public sealed class PlatformServices
{
    public GameSettings settings;
    public IAnalyticsClient analytics;
    public IAttributionClient attribution;
    public INetworkReachability network;
    public IGeoIpClient geoIp;
    public IBrowser browser;
    /// <summary>The file the local analytics and attribution clients write; null when a test brought its own clients.</summary>
    public AnalyticsFile? analyticsFile;
    /// <summary>Sends the analytics lines to a collector when the settings name one; null otherwise.</summary>
    public OtlpAnalyticsExporter? exporter;

    public PlatformServices(GameSettings settings, IAnalyticsClient analytics, IAttributionClient attribution,
        INetworkReachability network, IGeoIpClient geoIp, IBrowser browser)
    {
        this.settings = settings;
        this.analytics = analytics;
        this.attribution = attribution;
        this.network = network;
        this.geoIp = geoIp;
        this.browser = browser;
    }

    /// <summary>
    /// The desktop's clients: analytics and attribution to analytics.jsonl in <paramref name="dataDir"/>, its
    /// lines marked with <paramref name="identity"/> (one kept nowhere when null).
    /// </summary>
    public static PlatformServices CreateLocal(GameSettings settings, string dataDir, IWallClock clock, Log log, AnalyticsIdentity? identity = null)
    {
        var file = new AnalyticsFile(dataDir, clock, log, identity);
        var services = new PlatformServices(settings,
            new LocalAnalyticsClient(file),
            new LocalAttributionClient(file, dataDir, clock, log),
            new DesktopNetworkReachability(settings.network),
            new HttpGeoIpClient(),
            new SystemBrowser(log)) { analyticsFile = file };
        if (settings.analyticsEndpoint.Length != 0 && file.FilePath != null)
        {
            // Where a consent question applies, nothing leaves before the answer (the game tells the exporter, AnalyticsConsentGate).
            services.exporter = new OtlpAnalyticsExporter(file, settings.analyticsEndpoint,
                settings.isCDPR_CCPA ? ExportConsent.Pending : ExportConsent.Granted, log);
            services.exporter.Start();
        }
        return services;
    }

    /// <summary>Waits until the analytics lines queued so far are on the disk (at quit, on losing focus).</summary>
    public void FlushAnalytics() => analyticsFile?.Flush();

    /// <summary>
    /// At the end of a run: writes what is queued, gives the exporter a moment to deliver it (what it cannot
    /// deliver waits for the next start) and stops both.
    /// </summary>
    public void Close()
    {
        analyticsFile?.Flush();
        exporter?.Drain(TimeSpan.FromSeconds(3));
        exporter?.Dispose();
        analyticsFile?.Dispose();
    }
}
