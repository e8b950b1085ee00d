namespace Game.Platform;

/// <summary>
/// The deployment settings: ad account key and unit ids, service addresses, feature switches and how the
/// desktop stands in for a device. The values ship in assets/settings.json; a settings.json in the data
/// folder overrides them field by field (see <see cref="SettingsLoader"/>). The defaults here apply only
/// when the shipped file lacks a field, and hold no key.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Account key of the ad mediation service. Never logged, shown or reported.</summary>
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    public string InterstitialAdUnitId_IOS = "";
    public string RewardedAdUnitId_IOS = "";
    public string BannerAdUnitId_IOS = "";
    /// <summary>Use the iOS ad unit ids.</summary>
    public bool isIOS;
    /// <summary>Address of the geo-IP endpoint; empty means no lookup (the player counts as outside California).</summary>
    public string geoIpUrl = "";
    /// <summary>Address of the privacy-policy page opened from the consent panels; empty opens nothing.</summary>
    public string privacyPolicyUrl = "";
    /// <summary>
    /// Address of an OpenTelemetry collector's OTLP/HTTP receiver (for example http://collector:4318); the
    /// analytics lines go there as log records. Empty (as shipped) keeps them in the data folder only.
    /// </summary>
    public string analyticsEndpoint = "";
    /// <summary>Ask for privacy consent at first open.</summary>
    public bool isCDPR_CCPA;
    /// <summary>Offer the developer cheat popup.</summary>
    public bool isCheat;
    /// <summary>Report as a development build (production-gated analytics off).</summary>
    public bool isDevelopmentBuild;
    /// <summary>Report as running inside the engine's editor (analytics and ads off).</summary>
    public bool isEditor;
    public NetworkMode network = NetworkMode.Auto;
    public AdSimulatorSettings adSimulator = new();

    public GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.adSimulator = adSimulator.Clone();
        return c;
    }
}
