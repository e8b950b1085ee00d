/*
 * Tests the analytics log kept on disk: one JSON line per call, numbered in sequence, rotated by
 * size and continued across restarts. The clients turn calls into writes on an AnalyticsFile, and
 * two clients given the same file share its numbering. Writes are read back after Flush or
 * Dispose, because a line isn't sure to be on disk before then. xUnit makes a new instance of the
 * class for every test, so each test has its own folder, log and clock.
 */
using System.Text.Json;
using Engine;
using Game.Platform;
using Platform.Local;

namespace Game.Tests.Platform;

public class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();
    /// <summary>
    /// A fixed UTC time makes the "t" field of the written lines predictable down to the
    /// millisecond.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTime(2026, 12, 22, 10, 0, 0, DateTimeKind.Utc));

    public AnalyticsFileTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_sink);
    }

    public void Dispose()
    {
        // One test marks the folder read-only, and deleting it would fail while that mark is set.
        File.SetAttributes(_dir, FileAttributes.Normal);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Reads the current file only, not the rotated ones, and throws if nothing has been written
    /// yet.
    /// </summary>
    private string[] Lines() => File.ReadAllLines(Path.Combine(_dir, AnalyticsFile.FileName));

    private static readonly AnalyticsIdentity Who = new("0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210", "1.2.3+abc", "LinuxPlayer");

    private AnalyticsFile NewFile(AnalyticsIdentity? who = null) => new(_dir, _clock, _log, who ?? Who);

    /// <summary>
    /// The end that each line gets from the identity Who. The doubled brace at the close is a
    /// single brace in the result, the one that ends the JSON object.
    /// </summary>
    private static string Tail(long seq) =>
        $",\"install_id\":\"0123456789abcdef0123456789abcdef\",\"session_id\":\"fedcba9876543210fedcba9876543210\",\"seq\":{seq},\"app_version\":\"1.2.3+abc\",\"platform\":\"LinuxPlayer\"}}";

    [Fact]
    public void EachCallIsOneJsonLineWithItsKindAndTypedParametersInOrder()
    {
        var file = NewFile();
        var analytics = new LocalAnalyticsClient(file);
        // Both clients write to the same file, so the attribution call below takes number 5 after
        // the four analytics calls.
        var attribution = new LocalAttributionClient(file, _dir, _clock, _log);
        analytics.LogEvent("level_start", new[] { new AnalyticsParameter("level_id", "1"), new AnalyticsParameter("level_retry", "0") });
        // The type of the value picks the tag: 50L is written as an integer, 0.0125 as a float and
        // a string as text.
        analytics.LogEvent("spend_virtual_currency", new[] { new AnalyticsParameter("virtual_currency_name", "Gold"), new AnalyticsParameter("value", 50L), new AnalyticsParameter("item_name", "BuyMelee") });
        analytics.LogEvent("ad_impression", new[] { new AnalyticsParameter("value", 0.0125) });
        analytics.SetUserProperty("days_played", "3");
        attribution.SendEvent("af_inters_displayed", new Dictionary<string, string>());
        Assert.True(file.Flush());
        // The fields of the first version come first, as they were; who sent it and its number follow.
        Assert.Equal(new[]
        {
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"event\",\"name\":\"level_start\",\"params\":[[\"level_id\",\"text\",\"1\"],[\"level_retry\",\"text\",\"0\"]]" + Tail(1),
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"event\",\"name\":\"spend_virtual_currency\",\"params\":[[\"virtual_currency_name\",\"text\",\"Gold\"],[\"value\",\"integer\",50],[\"item_name\",\"text\",\"BuyMelee\"]]" + Tail(2),
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"event\",\"name\":\"ad_impression\",\"params\":[[\"value\",\"float\",0.0125]]" + Tail(3),
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"user_property\",\"name\":\"days_played\",\"value\":\"3\"" + Tail(4),
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"attribution\",\"name\":\"af_inters_displayed\",\"values\":{}" + Tail(5),
        }, Lines());
    }

    [Fact]
    public void TextsThatNeedEscapingStayOneValidLine()
    {
        var file = NewFile();
        file.WriteEvent("x", new[] { new AnalyticsParameter("errormsg", "Load Fail: \"quoted\"\nsecond line Lỗi") });
        file.Flush();
        // A line break written unescaped would split the record, and there would be two lines
        // here.
        var line = Assert.Single(Lines());
        using var doc = JsonDocument.Parse(line);
        // A parameter is an array of name, type tag and value, so index 2 is the text itself.
        Assert.Equal("Load Fail: \"quoted\"\nsecond line Lỗi", doc.RootElement.GetProperty("params")[0][2].GetString());
    }

    [Fact]
    public async Task AFolderThatCannotBeWrittenCostsOneLogLineAndTheCallsGoOn()
    {
        if (Environment.UserName == "root")
        {
            // Root writes through permissions; a folder that does not exist cannot be written by anyone.
            var file = new AnalyticsFile(Path.Combine(_dir, "missing", "deeper"), _clock, _log);
            // Five failing writes, so that the single error line expected below shows that the
            // failure is reported once and not per call.
            for (int i = 0; i < 5; i++) file.WriteUserProperty("p", "v");
            file.Flush();
            Assert.False(file.CanWrite());
        }
        else
        {
            File.SetAttributes(_dir, FileAttributes.ReadOnly);
            var file = new AnalyticsFile(_dir, _clock, _log);
            for (int i = 0; i < 5; i++) file.WriteUserProperty("p", "v");
            file.Flush();
        }
        Assert.Single(_sink.Messages(LogLevel.Error), m => m.StartsWith("analytics.jsonl: cannot write"));
        // Uses a folder that doesn't exist, which can't be written under any account, so the check
        // holds on both branches.
        var status = await new LocalAnalyticsClient(new AnalyticsFile(Path.Combine(_dir, "missing", "deeper"), _clock, _log)).CheckAndFixDependenciesAsync();
        Assert.NotEqual(DependencyStatus.Available, status);
    }

    [Fact]
    public void TheInstallationIdIsMadeOnceAndKept()
    {
        var file = new AnalyticsFile(_dir, _clock, _log);
        string id = new LocalAttributionClient(file, _dir, _clock, _log).GetInstallationId();
        // Digits, a dash and exactly 19 more digits.
        Assert.Matches("^[0-9]+-[0-9]{19}$", id);
        // A new client on the same folder stands for the next start of the game and reads the
        // stored id back.
        Assert.Equal(id, new LocalAttributionClient(file, _dir, _clock, _log).GetInstallationId());
        // Text without the form of an id isn't handed out as one, even though the file exists.
        File.WriteAllText(Path.Combine(_dir, LocalAttributionClient.IdFileName), "../../etc\n");
        Assert.NotEqual("../../etc", new LocalAttributionClient(file, _dir, _clock, _log).GetInstallationId());
    }

    /// <summary>
    /// Throws on a line without a seq field, so lines of the older form have to be skipped by the
    /// caller.
    /// </summary>
    private static long[] Seqs(IEnumerable<string> lines) => lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt64()).ToArray();

    [Fact]
    public void SequenceNumbersGoOnAcrossStartsAfterOldLinesAndACutLastLine()
    {
        var path = Path.Combine(_dir, AnalyticsFile.FileName);
        // A line of the first version (no seq) stays as it is and is read as it was.
        File.WriteAllText(path, "{\"t\":\"2026-12-21T10:00:00.000Z\",\"kind\":\"user_property\",\"name\":\"old\",\"value\":\"1\"}\n");
        var first = NewFile();
        first.WriteUserProperty("a", "1");
        first.WriteUserProperty("b", "2");
        // Disposing brings the pending lines to disk, so the next instance can find the last
        // number there.
        first.Dispose();
        // The old line carries no number and doesn't count, so two writes end at 2.
        Assert.Equal(2, first.LastSeq);
        // A crash in the middle of a line: the next start cuts it and numbers on from the last whole line.
        File.AppendAllText(path, "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"event\",\"na");
        var second = NewFile(new AnalyticsIdentity(Who.installId, "another session", Who.appVersion, Who.platform));
        second.WriteUserProperty("c", "3");
        second.Dispose();
        var lines = Lines();
        // The old line, a, b and c. The half line is gone and takes neither a line nor a number.
        Assert.Equal(4, lines.Length);
        Assert.Equal("old", JsonDocument.Parse(lines[0]).RootElement.GetProperty("name").GetString());
        Assert.Equal(new long[] { 1, 2, 3 }, Seqs(lines.Skip(1)));
        Assert.Contains(_sink.Messages(LogLevel.Warning), m => m.Contains("last line was cut short"));
        Assert.Equal("another session", JsonDocument.Parse(lines[3]).RootElement.GetProperty("session_id").GetString());
        // With the files gone, the number the preferences remember is where it goes on.
        File.Delete(path);
        // With no file to read, numbering starts after storedSeq: 3 gives 4 for the next line.
        var third = NewFile(new AnalyticsIdentity(Who.installId, Who.sessionId, Who.appVersion, Who.platform, storedSeq: 3));
        third.WriteUserProperty("d", "4");
        third.Flush();
        Assert.Equal(new long[] { 4 }, Seqs(Lines()));
    }

    /// <summary>
    /// Four loops of 200 writes run in parallel on one file. Numbers have to match the order of
    /// lines in the file, and the lines of one loop have to keep the order in which it wrote them.
    /// </summary>
    [Fact]
    public void CallsFromSeveralThreadsAreWrittenWholeEachThreadInItsOrder()
    {
        var file = NewFile();
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 200; i++) file.WriteEvent("e", new[] { new AnalyticsParameter("t", (long)t), new AnalyticsParameter("i", (long)i) });
        });
        Assert.True(file.Flush());
        var lines = Lines().Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(800, lines.Count);
        // Runs from 1 to 800 without a gap or repeat, in file order, so a number is given out in
        // the same order as its line is written.
        Assert.Equal(Enumerable.Range(1, 800).Select(i => (long)i), lines.Select(l => l.GetProperty("seq").GetInt64()));
        for (int t = 0; t < 4; t++)
        {
            // Parameter 0 holds the loop and parameter 1 its counter, so the filter leaves the
            // counters of a single loop.
            var mine = lines.Where(l => l.GetProperty("params")[0][2].GetInt64() == t).Select(l => l.GetProperty("params")[1][2].GetInt64());
            Assert.Equal(Enumerable.Range(0, 200).Select(i => (long)i), mine);
        }
    }

    [Fact]
    public void TheFileRotatesAtItsSizeKeepingThreeOlderFilesAndNoLineIsSplit()
    {
        var file = NewFile();
        // Small enough to force many rotations. A line here takes over 200 bytes, so 100 lines are
        // more than four files of 2000 bytes can hold and the oldest are dropped.
        file.rotateBytes = 2000;
        for (int i = 0; i < 100; i++) file.WriteEvent("level_start", new[] { new AnalyticsParameter("level_id", i.ToString()) });
        Assert.True(file.Flush());
        var names = Directory.GetFiles(_dir, "analytics*.jsonl").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", "analytics.3.jsonl", "analytics.jsonl" }, names);
        var kept = new List<string>();
        // A higher number means an older file, so reading from 3 down to the unnumbered one gives
        // the lines in the order they were written.
        foreach (var name in new[] { "analytics.3.jsonl", "analytics.2.jsonl", "analytics.1.jsonl", "analytics.jsonl" })
        {
            var path = Path.Combine(_dir, name);
            // The file is changed before a line would push it over the limit, not after.
            Assert.True(new FileInfo(path).Length <= 2000, name + " is over the size");
            kept.AddRange(File.ReadAllLines(path));
        }
        // The kept lines are the last ones written, whole and in order.
        var seqs = Seqs(kept);
        Assert.Equal(100, seqs[^1]);
        // Counts on from the first number still kept; a line lost or split at a file change would
        // leave a gap or fail to parse.
        Assert.Equal(Enumerable.Range((int)seqs[0], seqs.Length).Select(i => (long)i), seqs);
    }
}
