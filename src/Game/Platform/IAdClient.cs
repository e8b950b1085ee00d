using Engine;

namespace Game.Platform;

/// <summary>
/// The ad mediation service as the game uses it. All events and the initialised callback arrive on the
/// main thread.
/// </summary>
public interface IAdClient
{
    /// <summary>Raised once the client has initialised.</summary>
    event Action? OnSdkInitializedEvent;
    /// <summary>Raised with true when a full-screen card comes up over the game and false when it is gone.</summary>
    event Action<bool>? OverlayChanged;

    AdEvents Interstitial { get; }
    AdEvents Rewarded { get; }
    AdEvents Banner { get; }

    bool IsInitialized { get; }

    void SetUserId(string userId);
    void SetSdkKey(string sdkKey);
    /// <summary>Starts the client; throws when it has no usable account key.</summary>
    void InitializeSdk();

    /// <summary>Asks for an ad of <paramref name="kind"/> for <paramref name="adUnitId"/>; the outcome comes as an event.</summary>
    void Load(AdKind kind, string adUnitId);
    bool IsReady(AdKind kind, string adUnitId);
    /// <summary>Shows the ready ad; the outcome comes as events (displayed or display failed, then hidden).</summary>
    void Show(AdKind kind, string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>The country code from the client's configuration (the device's country).</summary>
    string CountryCode { get; }
}
