/*
 * Passes each button press straight to MaxManager, doing nothing while that singleton is absent.
 * Update polls the same manager and rewrites the label only when the reading has changed, so the
 * button handlers leave the text alone.
 */
using System.Globalization;
using Engine.UI;
using Game.Core;
using Game.Services;

namespace Game.Flow;

/// <summary>
/// The developer form of the Home scene: three buttons that try the advert services, and a line that
/// tells what the ad client holds right now.
/// </summary>
public sealed class FormHome : FormBase
{
    public Text? txt_Status;

    /// <summary>
    /// Packed reading last written to the label; -1 matches no reading with a non-negative count,
    /// so the first one is written.
    /// </summary>
    private int _shown = -1;

    public void BtnLoadReward()
    {
        if (MaxManager.Exists) MaxManager.ins.ShowRewardedAd("", "", null, null);
    }

    public void BtnLoadInter()
    {
        if (MaxManager.Exists) MaxManager.ins.ShowInterstitial("", null, false);
    }

    public void BtnLoadBanner()
    {
        if (MaxManager.Exists) MaxManager.ins.ShowBanner();
    }

    protected override void Update()
    {
        if (txt_Status == null || !MaxManager.Exists) return;
        var max = MaxManager.ins;
        int watched = DataManager.Exists ? DataManager.ins.gameSave.amountRewardWatched : 0;
        // The flags take the three low bits and the count sits above them: rewarded ready, banner
        // showing and 2 watched give 1 + 4 + 16 = 21.
        int state = (max.isRewardedVideoAvailable() ? 1 : 0) | (max.IsLoadInterstitial() ? 2 : 0) | (max.isBannerShowing ? 4 : 0) | (watched << 3);
        if (state == _shown) return;
        _shown = state;
        txt_Status.text = string.Create(CultureInfo.InvariantCulture,
            $"Rewarded: {(max.isRewardedVideoAvailable() ? "<color=#40C057>ready</color>" : "<color=#FFA94D>loading…</color>")}\n" +
            $"Interstitial: {(max.IsLoadInterstitial() ? "<color=#40C057>ready</color>" : "<color=#FFA94D>loading…</color>")}\n" +
            $"Banner: {(max.isBannerShowing ? "showing" : "hidden")}\n" +
            $"Rewards watched: {watched}");
    }
}
