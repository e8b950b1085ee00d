/*
 * Starts the whole game with the autoplay option on a returning player's save and runs frames
 * until the run begins. It then checks that the lucky spin was taken, paid, logged and closed on
 * the way there.
 */
using Engine;
using Game.Content;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Meta;

public class MetaAutoplayTests
{
    [Fact]
    public void TheBotTakesADueFreeSpinBeforeTheRunAndLeavesTheWheelClosed()
    {
        using var fx = new GameFixture();
        // A returning player whose free spin is due.
        fx.host.Prefs.SetString("GameSave", JsonFields.ToJson(new GameSave { isNew = false }));
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, autoplay = true });
        var bot = fx.host.FindObjectOfType<AutoplayBot>()!;
        Assert.True(fx.host.RunUntil(() => SceneController.Exists && SceneController.ins.isStartGame, 60f), "the run did not start");

        var spin = SceneController.ins.current_popupLuckySpin;
        Assert.NotNull(spin);
        Assert.False(spin!.isShowing);
        var prize = spin.LastPrize!;
        Assert.Contains($"autoplay: the lucky spin paid {prize.Amount} {prize.rewardType}", fx.log.Messages(LogLevel.Info));
        // The manual clock is read after the frames have run, so the reset time must be ten
        // minutes from that same moment.
        Assert.Equal(fx.wall.Now.AddMinutes(10), DataManager.ins.spinResetTimestamp);
        Assert.False(SceneController.ins.obj_BlockInput!.activeSelf);
    }
}
