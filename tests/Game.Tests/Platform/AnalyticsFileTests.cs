using System.Text.Json;
using Engine;
using Game.Platform;
using Platform.Local;

namespace Game.Tests.Platform;

public class AnalyticsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();
    private readonly ManualWallClock _clock = new(new DateTime(2026, 12, 22, 10, 0, 0, DateTimeKind.Utc));

    public AnalyticsFileTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_sink);
    }

    public void Dispose()
    {
        File.SetAttributes(_dir, FileAttributes.Normal);
        Directory.Delete(_dir, true);
    }

    private string[] Lines() => File.ReadAllLines(Path.Combine(_dir, AnalyticsFile.FileName));

    [Fact]
    public void EachCallIsOneJsonLineWithItsKindAndTypedParametersInOrder()
    {
        var file = new AnalyticsFile(_dir, _clock, _log);
        var analytics = new LocalAnalyticsClient(file);
        var attribution = new LocalAttributionClient(file, _dir, _clock, _log);
        analytics.LogEvent("level_start", new[] { new AnalyticsParameter("level_id", "1"), new AnalyticsParameter("level_retry", "0") });
        analytics.LogEvent("spend_virtual_currency", new[] { new AnalyticsParameter("virtual_currency_name", "Gold"), new AnalyticsParameter("value", 50L), new AnalyticsParameter("item_name", "BuyMelee") });
        analytics.LogEvent("ad_impression", new[] { new AnalyticsParameter("value", 0.0125) });
        analytics.SetUserProperty("days_played", "3");
        attribution.SendEvent("af_inters_displayed", new Dictionary<string, string>());
        Assert.Equal(new[]
        {
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"event\",\"name\":\"level_start\",\"params\":[[\"level_id\",\"text\",\"1\"],[\"level_retry\",\"text\",\"0\"]]}",
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"event\",\"name\":\"spend_virtual_currency\",\"params\":[[\"virtual_currency_name\",\"text\",\"Gold\"],[\"value\",\"integer\",50],[\"item_name\",\"text\",\"BuyMelee\"]]}",
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"event\",\"name\":\"ad_impression\",\"params\":[[\"value\",\"float\",0.0125]]}",
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"user_property\",\"name\":\"days_played\",\"value\":\"3\"}",
            "{\"t\":\"2026-12-22T10:00:00.000Z\",\"kind\":\"attribution\",\"name\":\"af_inters_displayed\",\"values\":{}}",
        }, Lines());
    }

    [Fact]
    public void TextsThatNeedEscapingStayOneValidLine()
    {
        var file = new AnalyticsFile(_dir, _clock, _log);
        file.WriteEvent("x", new[] { new AnalyticsParameter("errormsg", "Load Fail: \"quoted\"\nsecond line Lỗi") });
        var line = Assert.Single(Lines());
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("Load Fail: \"quoted\"\nsecond line Lỗi", doc.RootElement.GetProperty("params")[0][2].GetString());
    }

    [Fact]
    public async Task AFolderThatCannotBeWrittenCostsOneLogLineAndTheCallsGoOn()
    {
        if (Environment.UserName == "root")
        {
            // Root writes through permissions; a folder that does not exist cannot be written by anyone.
            var file = new AnalyticsFile(Path.Combine(_dir, "missing", "deeper"), _clock, _log);
            for (int i = 0; i < 5; i++) file.WriteUserProperty("p", "v");
            Assert.False(file.CanWrite());
        }
        else
        {
            File.SetAttributes(_dir, FileAttributes.ReadOnly);
            var file = new AnalyticsFile(_dir, _clock, _log);
            for (int i = 0; i < 5; i++) file.WriteUserProperty("p", "v");
        }
        Assert.Single(_sink.Messages(LogLevel.Error), m => m.StartsWith("analytics.jsonl: cannot write"));
        var status = await new LocalAnalyticsClient(new AnalyticsFile(Path.Combine(_dir, "missing", "deeper"), _clock, _log)).CheckAndFixDependenciesAsync();
        Assert.NotEqual(DependencyStatus.Available, status);
    }

    [Fact]
    public void TheInstallationIdIsMadeOnceAndKept()
    {
        var file = new AnalyticsFile(_dir, _clock, _log);
        string id = new LocalAttributionClient(file, _dir, _clock, _log).GetInstallationId();
        Assert.Matches("^[0-9]+-[0-9]{19}$", id);
        Assert.Equal(id, new LocalAttributionClient(file, _dir, _clock, _log).GetInstallationId());
        File.WriteAllText(Path.Combine(_dir, LocalAttributionClient.IdFileName), "../../etc\n");
        Assert.NotEqual("../../etc", new LocalAttributionClient(file, _dir, _clock, _log).GetInstallationId());
    }
}
