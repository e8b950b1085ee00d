/*
 * Checks how the player's record is loaded, repaired, changed and written back, by starting the
 * game repeatedly over one data folder. Start creates a fixture on a chosen date and loads the
 * record; a test that needs an earlier state first writes it with Seed or a seeding fixture, and
 * disposes that before starting. Stored then opens the preference file afresh, so the asserts
 * compare what DataManager holds in memory with what reached the disk. The remaining tests cover
 * the sums that depend on the record, such as prices and rewards, and their limits.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

[Collection("GameContext")]
public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each gets its
    /// own folder and no record leaks from one to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-dm-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    /// <summary>Starts the game once on the given date over the same data folder and returns the loaded manager.</summary>
    private (GameFixture fx, DataManager dm) Start(DateTime now)
    {
        // The caller owns the returned fixture and has to dispose it before another start over the
        // same folder. LoadData is called here by hand and no frame is run.
        var fx = new GameFixture(now, dataDir: _dir);
        var dm = fx.Add<DataManager>("DataManager");
        dm.LoadData();
        return (fx, dm);
    }

    /// <summary>
    /// Reads through a newly opened store, not the running host's own, so a value that was set but
    /// never saved does not show up.
    /// </summary>
    private string Stored(GameFixture fx) => PreferenceStore.Open(fx.PrefsPath, new Log(), fx.wall).GetString("GameSave");

    /// <summary>
    /// The text is checked at both ends and in the middle, so the order of the keys and the compact
    /// form count as well as the values. Loading alone must have stored it: the test never calls
    /// SaveData.
    /// </summary>
    [Fact]
    public void AFirstStartStoresAFreshRecordInTheExactForm()
    {
        var now = new DateTime(2026, 12, 22, 12, 0, 0);
        var (fx, dm) = Start(now);
        using var _ = fx;
        var text = Stored(fx);
        // The record is already marked as not new when it is first written, otherwise the next
        // start would count as a first one again.
        Assert.StartsWith("{\"isNew\":false,\"gold\":200,\"isSound\":false,", text);
        Assert.EndsWith("\"amountLoseCurrentLevel\":0,\"soldiersSaveMatrix\":[]}", text);
        Assert.Contains("\"level\":1,\"allLevelWin\":1,", text);
        Assert.Contains("\"daysPlayed\":1,\"totalDays\":0,\"totalSession\":0,", text);
        int today = DataManager.DayNumber(now);
        Assert.Contains($"\"timeInstall\":{today},\"timeLastOpen\":{today},", text);
        // The spin time is kept as whole seconds since ORIGINAL_TIME, and a fresh record begins
        // with the moment of the first start.
        int expectedSpin = (int)(now - Constant.ORIGINAL_TIME).TotalSeconds;
        Assert.Equal(expectedSpin, dm.gameSave.spinResetTime);
        Assert.False(text.Contains(' '));
    }

    /// <summary>
    /// Each row lists the starts that follow the install. The install itself leaves daysPlayed at 1
    /// and totalSession at 0, so one start three days later gives 2 days played, 3 days in total
    /// and 1 session.
    /// </summary>
    public static IEnumerable<object[]> LaterStarts()
    {
        // days after install, expected daysPlayed, totalDays, totalSession
        yield return new object[] { new[] { 0.0 }, 1, 0, 1 };
        yield return new object[] { new[] { 3.0 }, 2, 3, 1 };
        yield return new object[] { new[] { 0.2, 0.3 }, 1, 0, 2 };
        // the clock set back a day counts no day and moves the last open back; a later day counts again
        yield return new object[] { new[] { -1.0 }, 1, 0, 1 };
        yield return new object[] { new[] { -1.0, 1.0 }, 2, 1, 2 };
    }

    [Theory]
    [MemberData(nameof(LaterStarts))]
    public void LaterStartsCountSessionsAndDays(double[] daysAfterInstall, int daysPlayed, int totalDays, int totalSession)
    {
        // Nine in the morning leaves room for the fractions: 0.2 and 0.3 of a day later are 13:48
        // and 16:12, still the same day, so only sessions are counted.
        var install = new DateTime(2026, 12, 22, 9, 0, 0);
        // The install start, not part of the row; it is disposed at once so that the next one
        // reads its record from disk.
        Start(install).fx.Dispose();
        DataManager dm = null!;
        foreach (var d in daysAfterInstall)
        {
            var (fx, m) = Start(install.AddDays(d));
            dm = m;
            fx.Dispose();
        }
        Assert.Equal(daysPlayed, dm.gameSave.daysPlayed);
        Assert.Equal(totalDays, dm.gameSave.totalDays);
        Assert.Equal(totalSession, dm.gameSave.totalSession);
        // The last open follows the latest start even when that lies before the install, as in the
        // row with only -1.
        Assert.Equal(DataManager.DayNumber(install.AddDays(daysAfterInstall[^1])), dm.gameSave.timeLastOpen);
    }

    [Fact]
    public void TheSpinTimeSavesInWholeSecondsAndLoadsBack()
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        dm.spinResetTimestamp = new DateTime(2022, 11, 16, 0, 10, 30, 700);
        dm.SaveData();
        // Ten minutes and thirty seconds past ORIGINAL_TIME are 10 * 60 + 30 = 630; the 700
        // milliseconds are dropped, so the reloaded time ends in a whole second.
        Assert.Equal(630, dm.gameSave.spinResetTime);
        fx.Dispose();
        var (fx2, dm2) = Start(new DateTime(2026, 12, 22));
        using var _ = fx2;
        Assert.Equal(new DateTime(2022, 11, 16, 0, 10, 30), dm2.spinResetTimestamp);
    }

    /// <summary>
    /// The stored text is cut off in the middle. Loading fails, play goes on with a default record,
    /// and saving has to stay blocked for the session so that the player's text is not replaced by
    /// those defaults.
    /// </summary>
    [Fact]
    public void AStoredTextThatIsNotJsonIsLoggedKeptAndNeverOverwritten()
    {
        using (var seed = new GameFixture(dataDir: _dir))
        {
            seed.host.Prefs.SetString("GameSave", "{\"gold\":99");
            seed.host.Prefs.Save();
        }
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        Assert.False(dm.isLoaded);
        // The message must be longer than its prefix, so that the log also carries the reason.
        Assert.Contains(fx.log.Messages(LogLevel.Error), m => m.StartsWith("Lỗi LoadData:") && m.Length > "Lỗi LoadData:".Length);
        Assert.Equal(200, dm.gameSave.gold);
        // Three ways that could write the record: a change of currency, a direct save and the save
        // on quit. The text must survive them all.
        dm.ChangeCurrency(Currency.Gold, 500, "ExtraCoin", false, false);
        dm.SaveData();
        fx.host.NotifyQuit();
        Assert.Equal("{\"gold\":99", Stored(fx));
    }

    /// <summary>
    /// Absent keys take the defaults of GameSave, here 0 keys and a music volume of 80, while a key
    /// the record does not know, "future", is passed over without failing the load.
    /// </summary>
    [Fact]
    public void AStoredTextWithoutAKeyLoadsThatKeysDefault()
    {
        using (var seed = new GameFixture(dataDir: _dir))
        {
            seed.host.Prefs.SetString("GameSave", "{\"isNew\":false,\"gold\":1234,\"level\":7,\"future\":true}");
            seed.host.Prefs.Save();
        }
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        Assert.True(dm.isLoaded);
        Assert.Equal(1234, dm.gameSave.gold);
        Assert.Equal(7, dm.gameSave.level);
        Assert.Equal(0, dm.gameSave.keyCollected);
        Assert.Equal(80, dm.gameSave.volumeMusic);
    }

    [Fact]
    public void ChangingGoldByZeroDoesNothingAndSpendingMayGoBelowZero()
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        var reports = new List<(string, int, string, bool)>();
        dm.CurrencyReported += (c, a, n, earn) => reports.Add((c, a, n, earn));
        // With the file gone, its return is the proof of a write: a change of zero must leave it
        // missing.
        File.Delete(fx.PrefsPath);
        dm.ChangeCurrency(Currency.Gold, 0, "BuyMelee", true, false);
        Assert.False(File.Exists(fx.PrefsPath));
        Assert.Empty(reports);

        dm.gameSave.gold = 100;
        dm.ChangeCurrency(Currency.Gold, -150, "BuyMelee", true, false);
        Assert.Equal(-50, dm.gameSave.gold);
        // The report carries the size of the change and a separate flag for earning, so -150 is
        // reported as 150 with false.
        Assert.Equal(("Gold", 150, "BuyMelee", false), Assert.Single(reports));
        Assert.Contains("\"gold\":-50,", Stored(fx));
    }

    /// <summary>
    /// The sum has to be limited before it is stored in an int: int.MaxValue - 10267 + 20534 is
    /// 10267 above the top and would wrap to a large negative balance. The same holds at the
    /// bottom, where int.MinValue + 3 - 10 would turn positive.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10267, 20534, int.MaxValue)]   // a spin's prize on a balance near the top
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(5, -10, -5)]                                  // spending below zero is still the callers' business
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    public void GoldStopsAtTheEndsOfItsRangeInsteadOfWrapping(int gold, int amount, int expected)
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        dm.gameSave.gold = gold;
        dm.ChangeCurrency(Currency.Gold, amount, "LuckySpin", false, false);
        Assert.Equal(expected, dm.gameSave.gold);
        Assert.Contains($"\"gold\":{expected},", Stored(fx));
    }

    /// <summary>
    /// A price is 100 plus 305 for each purchase, so 3 purchases give 1015. The highest count whose
    /// price still fits an int is 7,040,929, with 2,147,483,445, which is what the long expression
    /// works out to; larger counts stay at that price and negative ones are read as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(3, 1015)]
    [InlineData(7_100_000, int.MaxValue - (int.MaxValue - 100) % 305)]
    [InlineData(int.MaxValue, int.MaxValue - (int.MaxValue - 100) % 305)]
    [InlineData(-4, 100)]
    public void APriceStaysPositiveWhateverTheCount(int bought, int price)
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        dm.gameSave.countBuyMeleeGold = bought;
        Assert.Equal(price, dm.GetSoldierPrice(SoldierType.Melee));
    }

    /// <summary>
    /// The chest's base follows the soldier prices: after 2 purchases of each kind a soldier costs
    /// 710, and five times that is 3550. With the counters at their maximum, the rewards stop at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 200, 500)]
    [InlineData(3, 2, 800, 3550)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void RewardsWorkedOutFromTheCountersStopAtTheTopInsteadOfTurningNegative(int allLevelWin, int bought, int levelReward, int chestBase)
    {
        Assert.Equal(levelReward, Game.ArenaGrid.PopupEndLevel.Reward(allLevelWin));
        Assert.Equal(chestBase, Game.ArenaGrid.PopupLuckyBox.BestPriceOf(new GameSave { countBuyMeleeGold = bought, countBuyRangerGold = bought }));
        Assert.Equal(int.MaxValue, Saturating.Times(2.5f, int.MaxValue));
    }

    /// <summary>
    /// Loading first brings the stored numbers into range and then counts the new session and day,
    /// so both steps meet values at their limits here.
    /// </summary>
    [Fact]
    public void AStoredRecordOutOfRangeLoadsBackInRangeAndItsCountersStopAtTheTop()
    {
        var install = new DateTime(2026, 12, 22, 9, 0, 0);
        // The day of the start below, two days after the install date; the seeded last open is the
        // day before, so this start counts as a new day and tries to raise daysPlayed past its
        // maximum.
        int today = DataManager.DayNumber(install.AddDays(2));
        using (var seed = new GameFixture(dataDir: _dir))
        {
            // What a build whose sums wrapped could have stored.
            seed.host.Prefs.SetString("GameSave", "{\"isNew\":false,\"gold\":-2147473381,\"countBuyMeleeGold\":7100000,"
                + "\"countBuyRangerGold\":-3,\"keyCollected\":-2147483647,\"totalSession\":2147483647,"
                + "\"daysPlayed\":2147483647,\"timeInstall\":-2147483648,\"timeLastOpen\":" + (today - 1) + "}");
            seed.host.Prefs.Save();
        }
        var (fx, dm) = Start(install.AddDays(2));
        using var _ = fx;
        var save = dm.gameSave;
        Assert.True(dm.isLoaded);
        Assert.Equal(0, save.gold);
        Assert.Equal(DataManager.MaxPurchaseCount, save.countBuyMeleeGold);
        Assert.True(dm.GetSoldierPrice(SoldierType.Melee) > 0);
        // A negative count is raised to 0, while the melee count above the limit was lowered to
        // MaxPurchaseCount, where its price is still positive.
        Assert.Equal(0, save.countBuyRangerGold);
        Assert.Equal(0, save.keyCollected);
        Assert.Equal(int.MaxValue, save.totalSession);
        Assert.Equal(int.MaxValue, save.daysPlayed);
        // A day number no calendar holds reads as today.
        Assert.Equal(today, save.timeInstall);
        // With the install day replaced by today, no days lie between the two.
        Assert.Equal(0, save.totalDays);
        Assert.Contains(fx.log.Messages(LogLevel.Warning), m => m.Contains("\"gold\" was out of range"));
        // Read from disk without calling SaveData: the corrected values must have been written
        // during loading.
        var stored = JsonFields.FromJson<GameSave>(Stored(fx));
        Assert.Equal((0, int.MaxValue, int.MaxValue), (stored.gold, stored.totalSession, stored.daysPlayed));
    }

    /// <summary>
    /// The error does not stop the call: gold stays as it was, but the report goes out and the
    /// record is written, which the deleted file proves by coming back.
    /// </summary>
    [Fact]
    public void AnUnknownCurrencyIsLoggedButStillReportedAndSaved()
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        int reports = 0;
        dm.CurrencyReported += (_, _, _, _) => reports++;
        File.Delete(fx.PrefsPath);
        dm.ChangeCurrency(Currency.None, 10, "x", true, false);
        Assert.Contains("ChangeCurrency: Lỗi loại Currency", fx.log.Messages(LogLevel.Error));
        Assert.Equal(200, dm.gameSave.gold);
        Assert.Equal(1, reports);
        Assert.True(File.Exists(fx.PrefsPath));
    }

    /// <summary>
    /// Each kind looks at its own counter: 2 ranged purchases give 100 + 2 * 305 = 710 and leave
    /// melee alone. The free melee count is set to 5 in each row and must not raise a price.
    /// </summary>
    [Theory]
    [InlineData(SoldierType.Melee, 0, 0, 100)]
    [InlineData(SoldierType.Melee, 3, 0, 1015)]
    [InlineData(SoldierType.Range, 3, 0, 100)]
    [InlineData(SoldierType.Range, 0, 2, 710)]
    [InlineData((SoldierType)7, 3, 3, 0)]
    public void PricesGrowOnlyWithGoldPurchasesOfTheirKind(SoldierType type, int melee, int range, int price)
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        dm.gameSave.countBuyMeleeGold = melee;
        dm.gameSave.countBuyRangerGold = range;
        dm.gameSave.countFreeMelee = 5;
        Assert.Equal(price, dm.GetSoldierPrice(type));
        // The error belongs to the price 0 of an unknown type and must be absent for the known
        // ones.
        Assert.Equal(price == 0, fx.log.Contains("Khong ton tai SoldierType nay"));
    }

    [Fact]
    public void AMissingRecordAtSaveTimeIsRestoredFromTheBackup()
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        var saved = dm.gameSave;
        dm.gameSave = null!;
        dm.SaveData();
        // The same object has to come back, not a copy or a default record, so that changes made
        // since the last save are not lost.
        Assert.Same(saved, dm.gameSave);
        Assert.Contains("gameSave bị null, backup thành công", fx.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void PauseAndQuitSave()
    {
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        fx.host.Tick();
        dm.gameSave.gold = 777;
        fx.host.NotifyPause(true);
        Assert.Contains("\"gold\":777,", Stored(fx));
        // A second value, so that the text found after the quit cannot be the one the pause had
        // written.
        dm.gameSave.gold = 778;
        fx.host.NotifyQuit();
        Assert.Contains("\"gold\":778,", Stored(fx));
    }

    /// <summary>
    /// Puts a raw text on disk as if an earlier session had left it, without passing through
    /// DataManager. Call it before Start, since the record is read only once there.
    /// </summary>
    private void Seed(string record)
    {
        using var seed = new GameFixture(dataDir: _dir);
        seed.host.Prefs.SetString("GameSave", record);
        seed.host.Prefs.Save();
    }

    /// <summary>
    /// A null list is repaired in place and the rest of the record is kept, unlike a field of the
    /// wrong kind, which makes the whole record unreadable. The session count goes from 4 to 5
    /// because this start is counted as usual.
    /// </summary>
    [Fact]
    public void AStoredNullListLoadsAsEmptyWithOneLineAndNothingElseLost()
    {
        Seed("{\"isNew\":false,\"gold\":1234,\"level\":7,\"totalSession\":4,\"soldiersSaveMatrix\":null}");
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        Assert.True(dm.isLoaded);
        Assert.Empty(dm.gameSave.soldiersSaveMatrix);
        Assert.Equal((1234, 7, 5), (dm.gameSave.gold, dm.gameSave.level, dm.gameSave.totalSession));
        // Exactly one log line may name the field, whatever its level.
        Assert.Single(fx.log.Lines, l => l.message.Contains("soldiersSaveMatrix"));
        Assert.EndsWith("\"soldiersSaveMatrix\":[]}", Stored(fx));
    }

    /// <summary>
    /// A string for a number, an object for a list, and a string for a number inside a list entry.
    /// One such field is enough to leave the whole record unloaded, and the quit afterwards must
    /// leave the stored text exactly as it was.
    /// </summary>
    [Theory]
    [InlineData("{\"isNew\":false,\"gold\":\"lots\"}")]
    [InlineData("{\"isNew\":false,\"soldiersSaveMatrix\":{}}")]
    [InlineData("{\"isNew\":false,\"soldiersSaveMatrix\":[{\"x\":\"one\"}]}")]
    public void AStoredFieldOfTheWrongKindLeavesTheRecordUnreadAndKept(string record)
    {
        Seed(record);
        var (fx, dm) = Start(new DateTime(2026, 12, 22));
        using var _ = fx;
        Assert.False(dm.isLoaded);
        Assert.Contains(fx.log.Messages(LogLevel.Error), m => m.StartsWith("Lỗi LoadData:"));
        fx.host.NotifyQuit();
        Assert.Equal(record, Stored(fx));
    }
}
