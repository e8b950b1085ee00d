namespace Game.Platform;

/// <summary>
/// The outside clients of one run of the game, every one behind an interface, with the settings they were
/// made from. The program head picks them (the desktop hands in the local ones of src/Platform.Local);
/// a test may put in its own before the game starts. The running game keeps them beside its service
/// managers (Game.Services.PlatformLink).
/// </summary>
public sealed class PlatformServices
{
    public GameSettings settings;
    public IAnalyticsClient analytics;
    public IAttributionClient attribution;
    public INetworkReachability network;
    public IGeoIpClient geoIp;
    public IBrowser browser;
    /// <summary>Makes the ad client of a host: the ad network's screens are objects of the game's own scene.</summary>
    public IAdClientFactory adverts;
    /// <summary>The file the local analytics and attribution clients write; null when a test brought its own clients.</summary>
    public IAnalyticsStore? analyticsFile;
    /// <summary>Sends the analytics lines to a collector when the settings name one; null otherwise.</summary>
    public IAnalyticsExporter? exporter;

    public PlatformServices(GameSettings settings, IAnalyticsClient analytics, IAttributionClient attribution,
        INetworkReachability network, IGeoIpClient geoIp, IBrowser browser, IAdClientFactory adverts)
    {
        this.settings = settings;
        this.analytics = analytics;
        this.attribution = attribution;
        this.network = network;
        this.geoIp = geoIp;
        this.browser = browser;
        this.adverts = adverts;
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
