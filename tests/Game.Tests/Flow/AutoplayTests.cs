/*
 * Runs the game inside a GameFixture with the autoplay bot switched on and judges the bot by what
 * it leaves behind: log lines, the saved record, report lines and the exit code. Each test builds
 * its own fixture, puts any settings or saved record in place, calls GameBootstrap.Start and then
 * advances the host with RunUntil, which gives up after a limit of game seconds. DataManager.ins
 * and the bot are looked up only after Start. Log texts are matched literally, so rewording one of
 * the bot's messages breaks these tests.
 */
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
        // No number of levels is asked for here, so the wait ends on the bot's own count and not
        // on a quit request as in the other tests.
        Assert.True(fx.host.RunUntil(() => bot.levelsPlayed >= 1, 240f), "the bot did not finish a level");

        var log = fx.log.Messages(LogLevel.Info).ToList();
        Assert.Contains(log, m => m.StartsWith("autoplay: level 1 starts"));
        // It merges with the panel's merge-all button, which took pairs (the grid went down from 15).
        Assert.Contains("autoplay: merge all", log);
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
        // A second store is opened on the same path, so the record is read from what quitting
        // wrote and not from the running game's memory.
        var stored = JsonFields.FromJson<GameSave>(PreferenceStore.Open(fx.PrefsPath, new Log(), fx.wall).GetString("GameSave"));
        Assert.Equal(save.soldiersSaveMatrix.Count, stored.soldiersSaveMatrix.Count);


    }
}

public class AutoplayUnstuckTests
{
    /// <summary>
    /// The first three values must end with exit code 0 and one level played; Lose is the one that
    /// must end with StuckExitCode.
    /// </summary>
    public enum Cover { Consent, Cheat, OfflineWithAdverts, Lose }

    [Theory]
    [InlineData(Cover.Consent)]
    [InlineData(Cover.Cheat)]
    [InlineData(Cover.OfflineWithAdverts)]
    [InlineData(Cover.Lose)]
    public void ABotAskedForLevelsGetsPastWhatCoversTheButtonsOrGivesUpNamingTheScreen(Cover cover)
    {
        using var fx = new GameFixture();
        // Consent and OfflineWithAdverts are brought about by settings, Cheat and Lose by the
        // popup option below, so those two start with an empty settings object.
        string settings = cover switch
        {
            Cover.Consent => "{ \"isCDPR_CCPA\": true }",
            Cover.OfflineWithAdverts => "{ \"network\": \"offline\" }",
            _ => "{}",
        };
        // Settings and the saved record must be in place before Start, because the game boots from
        // them.
        File.WriteAllText(Path.Combine(fx.dir, "settings.json"), settings);
        // Offline, the no-internet popup covers the start panel from the second level on.
        if (cover == Cover.OfflineWithAdverts)
            fx.host.Prefs.SetString("GameSave", JsonFields.ToJson(new GameSave { isNew = false, level = 2, allLevelWin = 2 }));
        string? popup = cover switch { Cover.Cheat => "Cheat", Cover.Lose => "Lose", _ => null };
        GameBootstrap.Start(fx.host, new GameOptions
        {
            dataDir = fx.dir, autoplay = true, levels = 1, popup = popup, autoplayAds = cover == Cover.OfflineWithAdverts,
        });
        var bot = fx.host.FindObjectOfType<AutoplayBot>()!;

        // The extra 60 seconds leave room for the bot to reach its own limit and quit, so a
        // failure here means that the limit did not work.
        Assert.True(fx.host.RunUntil(() => fx.host.Application.quitRequested, bot.stuckSeconds + 60f), "the bot never stopped");

        var errors = fx.log.Messages(LogLevel.Error).ToList();
        if (cover == Cover.Lose)
        {
            // The lose popup opens again with every load of the level: no level can end.
            Assert.Equal(AutoplayBot.StuckExitCode, fx.host.Application.exitCode);
            Assert.Equal(0, bot.levelsPlayed);
            Assert.Contains("autoplay: no level ended for 300 s of game time; stuck on Main, PopupLose", errors);
            // No level ends in this case, so the bot's waiting time is the whole session, and the
            // clock since boot must stand within one second after the limit.
            Assert.InRange(fx.host.Time.unscaledTime, bot.stuckSeconds, bot.stuckSeconds + 1f);
        }
        else
        {
            Assert.Equal(0, fx.host.Application.exitCode);
            Assert.Equal(1, bot.levelsPlayed);
            // Only errors from the bot itself count here; the other tests demand an empty error
            // log.
            Assert.DoesNotContain(errors, m => m.StartsWith("autoplay:"));
        }
        var info = fx.log.Messages(LogLevel.Info).ToList();
        if (cover == Cover.Consent) Assert.Contains("autoplay: agree to the consent question", info);
        if (cover == Cover.Cheat) Assert.Contains(info, m => m.StartsWith("autoplay: PopupCheat covers"));
        if (cover == Cover.OfflineWithAdverts)
        {
            Assert.Contains(info, m => m.StartsWith("autoplay: PopupNoInternet covers") && m.EndsWith("press Btn_Close"));
            // Adverts are allowed by the options in this case, yet offline the bot must take the
            // plain claim.
            Assert.DoesNotContain("autoplay: claim with an advert", info);
        }
    }
}

public class AutoplayReportTests
{
    [Fact]
    public void TheBotPlaysTheAskedLevelsThroughTheHudReportsEachAndStops()
    {
        using var fx = new GameFixture();
        var report = Path.Combine(fx.dir, "R.csv");
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, autoplay = true, levels = 2, reportFile = report });
        var credits = new List<(string name, int amount)>();
        // Subscribed after Start, when DataManager.ins can be used, and before RunUntil plays any
        // level, so both end-of-level credits are caught. Spending is filtered out by the earned
        // flag.
        DataManager.ins.CurrencyReported += (_, amount, name, earned) => { if (earned) credits.Add((name, amount)); };
        Assert.True(fx.host.RunUntil(() => fx.host.Application.quitRequested, 400f), "the bot did not stop");

        var lines = File.ReadAllLines(report);
        Assert.Equal(2, lines.Length);
        var save = DataManager.ins.gameSave;
        Assert.Equal((3, 3), (save.level, save.allLevelWin));
        // Gold is chained through the report: field 6 of each line must equal field 7 of the line
        // before, starting from 200. After the loop the variable holds the last line's closing
        // gold, which must match the saved record.
        int goldBefore = 200;
        for (int i = 0; i < 2; i++)
        {
            var f = lines[i].Split(',');
            // ReportColumns is the comma-separated column list, so adding a column there without
            // writing its value fails here.
            Assert.Equal(AutoplayBot.ReportColumns.Split(',').Length, f.Length);
            Assert.Equal((i + 1).ToString(), f[0]);
            Assert.Equal("1", f[1]);
            Assert.Equal("win", f[2]);
            Assert.True(int.Parse(f[3]) > 0);
            Assert.True(int.Parse(f[4]) > 0);
            Assert.Equal("100.0", f[5]);
            Assert.Equal(goldBefore, int.Parse(f[6]));
            goldBefore = int.Parse(f[7]);
        }
        // The first gold of 200, less the rising prices paid, plus 200 and 500 for the two wins (claimed without
        // an advert) and whatever the free lucky spin paid.
        var log = fx.log.Messages(LogLevel.Info).ToList();
        Assert.Contains(log, m => m.StartsWith("autoplay: buy"));
        Assert.Equal(save.gold, goldBefore);
        // The comparison is ordered and complete: exactly two plain claims, 200 and then 500.
        Assert.Equal(new[] { 200, 500 }, credits.Where(c => c.name == "Claim_Endgame").Select(c => c.amount));
        Assert.DoesNotContain(credits, c => c.name == "MultiReward_Endgame");
        int m = save.countBuyMeleeGold, r = save.countBuyRangerGold;
        // Melee and ranger prices rise separately, each purchase costing 305 more than the last of
        // its kind. Three melee soldiers cost 100 + 405 + 710 = 1215, which the formula gives as
        // 100 * 3 + 305 * 3.
        int paid = 100 * (m + r) + 305 * (m * (m - 1) / 2 + r * (r - 1) / 2);
        // Balances the books over the session: first gold, minus purchases, plus each earned
        // credit whatever its name. A gain that is not reported through CurrencyReported would
        // break the equality.
        Assert.Equal(200 - paid + credits.Sum(c => c.amount), save.gold);
        Assert.Empty(fx.log.Messages(LogLevel.Error));
    }
}

public class AutoplayAdvertTests
{
    [Fact]
    public void WithAdvertsTheBotClaimsTheMultipliedRewardAndWatchesTheAdvertToItsEnd()
    {
        using var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, autoplay = true, autoplayAds = true, levels = 1 });
        var credits = new List<(string name, int amount)>();
        DataManager.ins.CurrencyReported += (_, amount, name, earned) => { if (earned) credits.Add((name, amount)); };
        Assert.True(fx.host.RunUntil(() => fx.host.Application.quitRequested, 300f), "the bot did not stop");
        // The first level pays 200, times 2, 3 or 5 for the advert, once; the plain claim is never taken.
        var claim = Assert.Single(credits, c => c.name is "MultiReward_Endgame" or "Claim_Endgame");
        Assert.Equal("MultiReward_Endgame", claim.name);
        Assert.Contains(claim.amount, new[] { 400, 600, 1000 });
        // This message is logged as a warning, so it does not disturb the check for an empty error
        // log.
        Assert.Contains(fx.log.Messages(LogLevel.Warning), m => m == "Rewarded ad received reward");
        Assert.Empty(fx.log.Messages(LogLevel.Error));
    }
}

public class AutoplayProfileTests
{
    [Theory]
    [InlineData(BotProfile.Newcomer, "new")]
    [InlineData(BotProfile.Casual, "casual")]
    public void ALessSkilledBotPlaysALevelThroughAndItsReportSaysWhoPlayed(BotProfile profile, string name)
    {
        using var fx = new GameFixture();
        var report = Path.Combine(fx.dir, "R.csv");
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, autoplay = true, levels = 1, reportFile = report, botProfile = profile, botSeed = 5 });
        Assert.True(fx.host.RunUntil(() => fx.host.Application.quitRequested, 300f), "the bot did not stop");
        var f = Assert.Single(File.ReadAllLines(report)).Split(',');
        // Take cuts the column list to the length of the line, so a line with fewer fields than
        // columns fails, while extra fields would not.
        Assert.Equal(AutoplayBot.ReportColumns.Split(','), AutoplayBot.ReportColumns.Split(',').Take(f.Length));
        // The profile name is the last field, so a new column has to go before it.
        Assert.Equal(name, f[^1]);
        var log = fx.log.Messages(LogLevel.Info).ToList();
        Assert.Contains(log, m => m.StartsWith("autoplay: fight with"));
        // The new player never merges; the casual one merges the pairs that stand side by side.
        Assert.Equal(profile == BotProfile.Casual, log.Any(m => m.StartsWith("autoplay: merge two")));
        Assert.Empty(fx.log.Messages(LogLevel.Error));
    }
}
