namespace Game.Services;

/// <summary>One paid advertisement impression, as the ad handlers hand it to the revenue report.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    /// <summary>Revenue of the impression in US dollars.</summary>
    public double Revenue;
    /// <summary>"interstitial", "video_reward" or "Banner".</summary>
    public string AdFormat = "";
}
