/*
 * Plays road defeats in a MetaWorld and asks LocalAdClient whether an interstitial covers the
 * screen. Both tests wait for a loaded interstitial before the first defeat, so a false answer
 * means that none was shown, not that none was ready. LoseOnTheRoad loses one run and returns that
 * answer; TryAgain then ends the advert, replays the level and waits for the next load, so the two
 * must alternate.
 */
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Run;
using Game.Services;
using Game.Tests.Meta;
using Platform.Local;

namespace Game.Tests.Flow;

/// <summary>The small popups with the real advert manager and its simulator behind them.</summary>
public class SmallPopupAdvertTests
{
    private static LocalAdClient Client => (LocalAdClient)MaxManager.ins.adClient!;

    private static void UntilInterstitialReady(MetaWorld w) =>
        Assert.True(w.host.RunUntil(() => MaxManager.ins.IsLoadInterstitial(), 5f), "no interstitial was loaded");

    // One road defeat: the popup half a second after the last runner, then whether an interstitial covers it.
    private static bool LoseOnTheRoad(MetaWorld w)
    {
        Player.ins.LoseRun();
        w.host.RunSeconds(0.6f);
        Assert.True(w.sc.current_popupLose!.gameObject.activeInHierarchy);
        w.host.Tick();
        return Client.isShowingFullscreen && Client.showingKind == AdKind.Interstitial;
    }

    private static void TryAgain(MetaWorld w)
    {
        if (Client.isShowingFullscreen)
        {
            w.host.RunSeconds(LocalAdClient.InterstitialSeconds + 0.2f);
            Client.Close();
            w.host.Tick();
        }
        // Counted before the press, so that only a load that follows the button ends the wait.
        int loads = w.host.Scenes.loadCount;
        w.sc.current_popupLose!.Btn_TryAgain();
        Assert.True(w.host.RunUntil(() => w.host.Scenes.loadCount > loads, 5f), "the level was not replayed");
        w.host.RunSeconds(1f);
        UntilInterstitialReady(w);
    }

    [Theory]
    [InlineData(3, new[] { false, true, false, true })]
    [InlineData(2, new[] { false, false, false })]
    public void TheSecondAndFourthDefeatOnTheRoadShowAnInterstitialOnceThreeLevelsAreWon(int allLevelWin, bool[] shown)
    {
        using var w = new MetaWorld(record: s => s.allLevelWin = allLevelWin);
        UntilInterstitialReady(w);
        for (int defeat = 0; defeat < shown.Length; defeat++)
        {
            // The first defeat uses the level the world starts in; each later one needs a replay
            // first.
            if (defeat > 0) TryAgain(w);
            Assert.Equal(shown[defeat], LoseOnTheRoad(w));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDeveloperSwitchForInterstitialsDecidesWhetherADueDefeatAdvertShows(bool noInter)
    {
        // One defeat is already on the record, so the loss below is the second, which with five
        // levels won is due an advert. Only the switch can hold it back.
        using var w = new MetaWorld(record: s => { s.allLevelWin = 5; s.amountLoseCurrentLevel = 1; });
        GameManager.ins.isCheat = true;
        UntilInterstitialReady(w);
        w.sc.ShowPopupCheat();
        w.sc.current_popupCheat!.toggle_NoInter!.isOn = noInter;
        w.sc.current_popupCheat.Close();
        Assert.Equal(!noInter, LoseOnTheRoad(w));
        Assert.Equal(2, w.save.amountLoseCurrentLevel);
    }
}
