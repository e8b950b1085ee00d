using Engine;
using Game.Services;

namespace Game.ArenaGrid;

/// <summary>
/// How the HUD and the reward popups reach the ad manager. Without one (a scene made on its own in a
/// test) a rewarded advert counts as not shown, so nothing is paid, and an interstitial as skipped.
/// </summary>
public static class Adverts
{
    public static void ShowRewarded(Log log, string scene, string button, Action? onFinish, Action? onFail)
    {
        if (MaxManager.Exists)
        {
            MaxManager.ins.ShowRewardedAd(scene, button, onFinish, onFail);
            return;
        }
        log.Info("Rewarded advert " + scene + "/" + button + " asked (no ad manager): not shown");
        onFail?.Invoke();
    }

    public static void ShowInterstitial(Log log, string placement)
    {
        if (MaxManager.Exists) MaxManager.ins.ShowInterstitial(placement, null, false);
        else log.Info("Interstitial " + placement + " asked (no ad manager)");
    }

    public static void ReloadBanner()
    {
        if (MaxManager.Exists) MaxManager.ins.ReloadBanner();
    }
}
