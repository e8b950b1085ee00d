/*
 * Boots the game headless through ServiceWorld and checks what analytics it writes: the order of
 * the events, their parameters, and which build kinds let them out. Most tests run frames, call
 * the managers directly, then read analytics.jsonl back through Names, Params and Lines, where
 * "af:" marks attribution lines and "up:" user properties. The last two tests swap
 * FirebaseManager's client for a fake from the bottom of the class, so that sends or the start-up
 * check can fail. The managers are reached through their static ins members, so a world has to be
 * built before they are touched.
 */
using Engine;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Services;

namespace Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The tune callback runs before the platform services are created from the settings, so a
    /// build kind chosen here already applies during the boot.
    /// </summary>
    private static ServiceWorld Boot(Action<GameSettings>? tune = null) => new("Loading", tune);

    private static void UntilMain(ServiceWorld w)
    {
        // The limit is 20 simulated seconds. The scene becoming active is not enough for the
        // callers, so five more frames run before they read events.
        Assert.True(w.host.RunUntil(() => w.host.Scenes.activeScene == "Main", 20f));
        w.host.RunFrames(5);
    }

    [Fact]
    public void AFreshBootReportsTheUserPropertiesThenTheFirstLevelsStart()
    {
        using var w = Boot();
        UntilMain(w);
        // Attribution lines and the interstitial load are dropped first. What remains is compared
        // as a whole list, so an extra, missing or reordered event fails the test.
        var names = w.Names().Where(n => !n.StartsWith("af:") && n != "ads_inter_load").ToList();
        Assert.Equal(new[] { "up:days_played", "up:paying_type", "up:level_played", "up:level_played_1stday", "checkpoint_start_1", "level_start" }, names);
        Assert.Equal(new[] { "level:text:1" }, Assert.Single(w.Params("checkpoint_start_1")));
        Assert.Equal(new[] { "level_id:text:1", "level_retry:text:0" }, Assert.Single(w.Params("level_start")));
        // Values come in file order, so they pair with the names above: days_played 1, paying_type
        // 0, level_played 1, level_played_1stday 1.
        var props = w.Lines().Where(l => l.GetProperty("kind").GetString() == "user_property").Select(l => l.GetProperty("value").GetString()).ToArray();
        Assert.Equal(new[] { "1", "0", "1", "1" }, props);
        Assert.False(DataManager.ins.gameSave.triggerCheckPoint);
        Assert.Contains("Đã khởi tạo đc Firebase", w.log.Messages(LogLevel.Warning));
        Assert.Empty(w.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void CurrencyChangesReportTheirAbsoluteValueAndReasonAndZeroReportsNothing()
    {
        using var w = Boot();
        UntilMain(w);
        // The sign picks the event and the reported value loses it: -50 becomes a spend of 50 with
        // the reason under item_name, while 300 becomes an earn with the reason under source. The
        // fourth argument decides whether the change is reported.
        DataManager.ins.ChangeCurrency(Currency.Gold, -50, "BuyMelee", true, true);
        DataManager.ins.ChangeCurrency(Currency.Gold, 300, "Claim_Endgame", true, true);
        DataManager.ins.ChangeCurrency(Currency.Gold, 0, "ExtraCoin", true, true);
        DataManager.ins.ChangeCurrency(Currency.Gold, 20, "NotReported", false, true);
        // Assert.Single also covers the silent calls: had the zero or the unreported 20 been
        // written, one of these events would have a second line.
        Assert.Equal(new[] { "virtual_currency_name:text:Gold", "value:integer:50", "item_name:text:BuyMelee" }, Assert.Single(w.Params("spend_virtual_currency")));
        Assert.Equal(new[] { "virtual_currency_name:text:Gold", "value:integer:300", "source:text:Claim_Endgame" }, Assert.Single(w.Params("earn_virtual_currency")));
    }

    /// <summary>
    /// The cases are a production build, a development build and the editor.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheGatesFollowTheBuildKind(bool developmentBuild, bool editor)
    {
        using var w = Boot(s => { s.isDevelopmentBuild = developmentBuild; s.isEditor = editor; });
        UntilMain(w);
        DataManager.ins.ChangeCurrency(Currency.Gold, -50, "BuyMelee", true, true);
        MaxManager.ins.ShowRewardedAd("Btn_BuyMelee", "BuyMelee", null, null);
        MaxManager.ins.ShowInterstitial("Revive", null, false);
        FirebaseManager.ins.ADS_RevenuePain(new ImpressionData { AdFormat = "Banner" });
        w.host.RunFrames(3);
        var names = w.Names();
        // Two gates are told apart here. A development build loses the spend, the user properties,
        // ad_impression and ads_inter_load, but still writes level_start, checkpoint_start_1 and
        // ads_reward_click; the editor loses both groups.
        bool production = !developmentBuild && !editor;
        Assert.Equal(production, names.Contains("spend_virtual_currency"));
        Assert.Equal(production, names.Contains("up:days_played"));
        Assert.Equal(production, names.Contains("ad_impression"));
        Assert.Equal(production, names.Contains("ads_inter_load"));
        Assert.Equal(!editor, names.Contains("level_start"));
        Assert.Equal(!editor, names.Contains("checkpoint_start_1"));
        Assert.Equal(!editor, names.Contains("ads_reward_click"));
        // The attribution service has no gate.
        Assert.Contains("af:af_rewarded_api_called", names);
        if (editor) Assert.DoesNotContain(names, n => !n.StartsWith("af:"));
    }

    [Fact]
    public void ThreeAttemptsAtALevelReportOneCheckpointStartTheRetriesAndTheWin()
    {
        using var w = new ServiceWorld("Main");
        w.host.RunFrames(3);
        // Two losses and then a win. Reloading Main begins the next attempt, and the level stays 1
        // while level_retry counts 0, 1, 2.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (attempt > 0)
            {
                w.host.Scenes.LoadSceneNow("Main");
                w.host.RunFrames(3);
            }
            // Durations are reported in whole seconds, so 2.2 s reads as "2", with enough margin
            // that a few frames more do not change it.
            w.host.RunSeconds(2.2f);
            if (attempt < 2) LevelManager.ins.LOSE();
            else LevelManager.ins.WIN();
        }
        var names = w.Names().Where(n => !n.StartsWith("af:") && !n.StartsWith("up:") && n != "ads_inter_load").ToList();
        // The checkpoint start appears once although the level starts three times, its end comes
        // only after the win, and level_end precedes the fail or win event of its attempt.
        Assert.Equal(new[]
        {
            "checkpoint_start_1", "level_start", "level_end", "level_fail",
            "level_start", "level_end", "level_fail",
            "level_start", "level_end", "level_win", "checkpoint_end_1",
        }, names);
        // The second parameter reads like "level_retry:text:1", so index 2 after the split is the
        // retry number.
        Assert.Equal(new[] { "0", "1", "2" }, w.Params("level_start").Select(p => p[1].Split(':')[2]));
        var ends = w.Params("level_end");
        Assert.Equal(new[] { "level_id:text:1", "level_retry:text:0", "ingame_duration:text:2", "result:text:lose" }, ends[0]);
        Assert.Equal(new[] { "level_id:text:1", "level_retry:text:2", "ingame_duration:text:2", "result:text:win" }, ends[2]);
        Assert.Equal(new[] { "level_id:text:1", "level_retry:text:1", "ingame_duration:text:2" }, w.Params("level_fail")[1]);
        Assert.Equal(new[] { "level_id:text:1", "level_retry:text:2", "ingame_duration:text:normal" }, Assert.Single(w.Params("level_win")));
        Assert.True(DataManager.ins.gameSave.triggerCheckPoint);
    }

    [Fact]
    public void AFailingImpressionSendStillMakesTheSecondAndAFailingPropertyIsLogged()
    {
        using var w = new ServiceWorld("Home");
        var flaky = new FlakyAnalytics();
        // Replaced after the boot, so from here on sends reach the fake and not the file.
        FirebaseManager.ins.analytics = flaky;
        // One call makes two sends. The fake refuses the first, ad_impression, and the second must
        // still arrive, which holds only if the first failure is caught before the second send.
        FirebaseManager.ins.ADS_RevenuePain(new ImpressionData { NetworkName = "Unity Ads", AdUnitIdentifier = "u", Revenue = 0.01, AdFormat = "interstitial" });
        Assert.Equal(new[] { "ad_impression_oxa" }, flaky.sent);
        Assert.Contains(w.log.Messages(LogLevel.Error), m => m.StartsWith("Lỗi ADS_RevenuePain:") && m.Contains("refused"));
        FirebaseManager.ins.StartGame_UserProperty();
        // Four errors from one call show that a refused property does not stop the ones after it.
        Assert.Equal(new[] { "Lỗi OnSetProperty: days_played", "Lỗi OnSetProperty: paying_type", "Lỗi OnSetProperty: level_played", "Lỗi OnSetProperty: level_played_1stday" },
            w.log.Messages(LogLevel.Error).Where(m => m.StartsWith("Lỗi OnSetProperty")));
    }

    /// <summary>
    /// The errors array holds the expected error lines in order, as prefixes, because exception
    /// text may follow them. The last case throws before any status exists, so it gets the
    /// CheckFireBase line in place of the dependencies one.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, false, new string[0])]
    [InlineData(DependencyStatus.UnavailableMissing, false, new[] { "Lỗi dependencies của Firebase: UnavailableMissing", "Ko khởi tạo đc Firebase" })]
    [InlineData(DependencyStatus.Available, true, new[] { "Lỗi CheckFireBase:", "Ko khởi tạo đc Firebase" })]
    public async Task TheStartUpCheckReportsWhatTheClientFound(DependencyStatus status, bool throwAtStart, string[] errors)
    {
        using var w = new ServiceWorld("Home");
        var fb = FirebaseManager.ins;
        fb.analytics = new CheckingAnalytics(status, throwAtStart);
        var busy = new BusyAtStatusLine(fb);
        w.host.Log.AddSink(busy);
        // Drops what the start has logged so far, so the count of errors below covers only the
        // check.
        w.log.Clear();
        // The developer start's service start-up runs the check on the first frame.
        Assert.True(await w.PaceUntil(() => w.log.Lines.Any(l => l.message.Contains("Firebase")) && w.host.Time.frameCount > 0, 5));
        // The condition never holds, so this just keeps frames running for about 0.1 s of real
        // time and lets a late line arrive before the errors are counted.
        await w.PaceUntil(() => false, 0.1);
        var seen = w.log.Messages(LogLevel.Error).ToList();
        Assert.Equal(errors.Length, seen.Count);
        for (int i = 0; i < errors.Length; i++) Assert.StartsWith(errors[i], seen[i]);
        Assert.Equal(status == DependencyStatus.Available && !throwAtStart, fb.isReady);
        Assert.Equal(status == DependencyStatus.Available && !throwAtStart, w.log.Contains("Đã khởi tạo đc Firebase"));
        Assert.False(fb.is_remote_config_success);
        // The worker writes its status line while the check still counts as running, so the main
        // thread cannot see it finished and write its own line first.
        Assert.Equal(throwAtStart ? new bool[0] : new[] { true }, busy.checkingAtStatusLine);
    }

    /// <summary>
    /// Samples isChecking inside the logging call itself, so the value is the one in force when the
    /// status line is written. It reacts only to the two lines that report a status; a check that
    /// throws writes neither and leaves the list empty.
    /// </summary>
    private sealed class BusyAtStatusLine : ILogSink
    {
        private readonly FirebaseManager _fb;
        public readonly List<bool> checkingAtStatusLine = new();
        public BusyAtStatusLine(FirebaseManager fb) { _fb = fb; }
        public void Write(LogLevel level, string message)
        {
            if (message.StartsWith("Lỗi dependencies của Firebase: ") || message == "Đã khởi tạo đc Firebase")
                checkingAtStatusLine.Add(_fb.isChecking);
        }
    }

    private sealed class FlakyAnalytics : IAnalyticsClient
    {
        public readonly List<string> sent = new();
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
            // The exact name matters: ad_impression_oxa passes. Throwing before the Add keeps
            // refused events out of sent.
            if (name == "ad_impression") throw new IOException("refused");
            sent.Add(name);
        }
        public void SetUserProperty(string name, string value) => throw new IOException("refused");
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    }

    private sealed class CheckingAnalytics : IAnalyticsClient
    {
        private readonly DependencyStatus _status;
        private readonly bool _throw;
        public CheckingAnalytics(DependencyStatus status, bool throwAtStart) { _status = status; _throw = throwAtStart; }
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
        public void SetUserProperty(string name, string value) { }
        /// <summary>
        /// With _throw set, the exception leaves the call itself and not a faulted task. Otherwise
        /// the status comes from a pool thread after at least 20 ms, so the caller has to cope with
        /// an answer that arrives between frames.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
            _throw ? throw new InvalidOperationException("no client") : Task.Run(async () => { await Task.Delay(20); return _status; });
    }
}
