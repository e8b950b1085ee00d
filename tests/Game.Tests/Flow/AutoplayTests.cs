using Engine;
using Game.Content;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Flow;

public class AutoplayTests
{
    [Fact]
    public void TheBotBootsPlaysTheFirstLevelThroughAndTheRecordShowsIt()
    {
        using var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, autoplay = true });
        var bot = fx.host.FindObjectOfType<AutoplayBot>()!;
        Assert.True(fx.host.RunUntil(() => bot.levelsPlayed >= 1, 240f), "the bot did not finish a level");

        var log = fx.log.Messages(LogLevel.Info).ToList();
        Assert.Contains(log, m => m.StartsWith("autoplay: level 1 starts"));
        Assert.Contains(log, m => m.StartsWith("autoplay: merge two Melee level 2"));
        Assert.DoesNotContain("autoplay: the merge did not take", log);
        // The first merge reached a new level; the bot closed its popup and went on merging.
        Assert.Contains("autoplay: a new soldier is presented", log);
        Assert.Contains(log, m => m.StartsWith("autoplay: fight with"));
        Assert.Equal(1, bot.levelsWon);
        Assert.Empty(fx.log.Messages(LogLevel.Error));

        // The fight kept the layout it started with in the record; the level was counted as started once.
        var save = DataManager.ins.gameSave;
        Assert.NotEmpty(save.soldiersSaveMatrix);
        Assert.Equal(1, save.TrackRetryCurrentLevel);
        // Quitting writes it to the store.
        fx.host.NotifyQuit();
        var stored = JsonFields.FromJson<GameSave>(PreferenceStore.Open(fx.PrefsPath, new Log(), fx.wall).GetString("GameSave"));
        Assert.Equal(save.soldiersSaveMatrix.Count, stored.soldiersSaveMatrix.Count);


    }
}
