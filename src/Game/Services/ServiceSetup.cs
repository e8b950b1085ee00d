using Engine;
using Game.Content.Soldiers;
using Game.Core;
using Game.Platform;
using Game.Content;

namespace Game.Services;

/// <summary>
/// Gets the outside services of a run: the settings, read from the settings files, and the clients the
/// program head makes from them (<see cref="GameOptions.clients"/>) unless it handed in its own; and makes
/// the service managers that live for the whole run, once per host.
/// </summary>
public static class ServiceSetup
{
    /// <summary>The run's services, made from the settings files the first time a scene asks.</summary>
    public static PlatformServices Services(EngineHost host, GameOptions options)
    {
        if (options.services == null)
        {
            string assets = string.IsNullOrEmpty(options.assetsDir) ? SoldierDataSource.FindAssetsDir() ?? "assets" : options.assetsDir;
            var settings = SettingsLoader.Load(assets, options.dataDir, host.Log);
            var clients = options.clients ?? throw new InvalidOperationException(
                "No outside clients: the program head hands them to the game (GameOptions.services or GameOptions.clients)");
            options.services = clients(settings, options.dataDir, host);
        }
        var s = options.services.settings;
        // A tester's settings may make the desktop report like a development build or the editor.
        if (s.isDevelopmentBuild) host.Application.isDevelopmentBuild = true;
        if (s.isEditor) host.Application.isEditor = true;
        return options.services;
    }

    /// <summary>Makes the analytics and ad managers with the ad client and the link to the services, unless they exist, and hooks the record's currency reports.</summary>
    public static void EnsureManagers(EngineHost host, PlatformServices services, DataManager data, Game.Flow.GameManager game)
    {
        if (MaxManager.Exists) return;
        var s = services.settings;
        var go = host.CreateObject("Services");
        host.DontDestroyOnLoad(go);
        go.AddComponent<PlatformLink>().services = services;
        if (services.exporter != null)
        {
            var gate = go.AddComponent<AnalyticsConsentGate>();
            gate.exporter = services.exporter;
            gate.consentAsked = s.isCDPR_CCPA;
        }
        var watcher = go.AddComponent<NetworkWatcher>();
        watcher.reachability = services.network;
        watcher.Refresh();

        var firebase = go.AddComponent<FirebaseManager>();
        firebase.analytics = services.analytics;
        firebase.Listen(data);

        var max = go.AddComponent<MaxManager>();
        max.MaxSdkKey = s.MaxSdkKey;
        max.InterstitialAdUnitId = s.InterstitialAdUnitId;
        max.RewardedAdUnitId = s.RewardedAdUnitId;
        max.BannerAdUnitId = s.BannerAdUnitId;
        max.InterstitialAdUnitId_IOS = s.InterstitialAdUnitId_IOS;
        max.RewardedAdUnitId_IOS = s.RewardedAdUnitId_IOS;
        max.BannerAdUnitId_IOS = s.BannerAdUnitId_IOS;
        max.isIOS = s.isIOS;
        var client = services.adverts.Create(host);
        max.adClient = client;
        var guard = go.AddComponent<AdInputGuard>();
        client.OverlayChanged += guard.Hold;
        game.BannerReloadRequested += max.ReloadBanner;
        game.showInterstitial = placement => max.ShowInterstitial(placement, null, false);
    }
}
