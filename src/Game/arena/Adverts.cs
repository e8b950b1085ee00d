using Engine;
using Game.Flow;

namespace Game.ArenaGrid;

/// <summary>
/// How the HUD and the reward popups ask for adverts. With no advert client in the game a rewarded
/// advert counts as not shown (nothing is paid) and an interstitial as skipped; both are logged.
/// </summary>
public static class Adverts
{
    public static void ShowRewarded(Log log, string scene, string button, Action? onFinish, Action? onFail)
    {
        var ads = GameManager.Exists ? GameManager.ins.showRewardedAd : null;
        if (ads != null)
        {
            ads(scene, button, onFinish, onFail);
            return;
        }
        log.Info("Rewarded advert " + scene + "/" + button + " asked (no advert client): not shown");
        onFail?.Invoke();
    }

    public static void ShowInterstitial(Log log, string placement)
    {
        var ads = GameManager.Exists ? GameManager.ins.showInterstitial : null;
        if (ads != null) ads(placement);
        else log.Info("Interstitial " + placement + " asked (no advert client)");
    }

    public static void ReloadBanner()
    {
        if (GameManager.Exists) GameManager.ins.RequestBannerReload();
    }
}
