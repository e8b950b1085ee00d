namespace Game.Platform;

/// <summary>What the ad client tells about one advertisement: where it came from and what it paid.</summary>
public sealed class AdInfo
{
    public string adUnitIdentifier = "";
    public string networkName = "";
    /// <summary>The placement the ad was shown for; empty when none was given.</summary>
    public string placement = "";
    /// <summary>Revenue of the impression in US dollars.</summary>
    public double revenue;
    public AdKind kind;
}
