/*
 * Runs the analytics file and its OTLP exporter against a local receiver that can be taken down or
 * told to refuse. Start opens both on the test's folder, Level writes a fixed group of five lines,
 * and Stop shuts both down; the tests then compare the sequence numbers the receiver recorded with
 * those written. Because the folder and the receiver outlive a Stop, a second Start in the same
 * test acts as a restart of the game. The exporter works in the background, so tests wait on the
 * receiver, a counter or the log before they assert.
 */
using System.Threading;
using Engine;
using Game.Platform;
using Platform.Local;

namespace Desktop.Tests;

/// <summary>The analytics exporter in this process against a stand-in collector on loopback.</summary>
public class AnalyticsExportTests : IDisposable
{
    private readonly string _dir = Crowdmerge.TempDir("export");
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();
    private readonly OtlpReceiver _receiver = new();
    /// <summary>
    /// Both runs of a restart test share this identity, session id included, so there only the
    /// sequence numbers tell their records apart.
    /// </summary>
    private readonly AnalyticsIdentity _who = new("0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210", "1.2.3", "LinuxPlayer");

    public AnalyticsExportTests() => _log.AddSink(_sink);

    public void Dispose()
    {
        _receiver.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The tune callback runs before the exporter exists and before any event is written, so a
    /// changed rotation size holds from the first line. The short timeout and backoffs let several
    /// failed attempts and the recovery fit into the waits of the tests.
    /// </summary>
    private (AnalyticsFile file, OtlpAnalyticsExporter exporter) Start(ExportConsent consent = ExportConsent.Granted, Action<AnalyticsFile>? tune = null)
    {
        var file = new AnalyticsFile(_dir, new SystemWallClock(), _log, _who);
        tune?.Invoke(file);
        var exporter = new OtlpAnalyticsExporter(file, _receiver.Endpoint, consent, _log, timeoutMilliseconds: 1000)
        {
            firstBackoff = TimeSpan.FromMilliseconds(50),
            maxBackoff = TimeSpan.FromMilliseconds(200),
        };
        exporter.Start();
        return (file, exporter);
    }

    /// <summary>
    /// Flushing first puts the last lines on disk, where a later Start on the same folder can find
    /// them. The exporter goes before the file it was built on.
    /// </summary>
    private static void Stop(AnalyticsFile file, OtlpAnalyticsExporter exporter)
    {
        file.Flush();
        exporter.Dispose();
        file.Dispose();
    }

    /// <summary>
    /// Five lines a call, so in a fresh folder level n takes the numbers 5n - 4 to 5n: level 3 is
    /// 11 to 15. The values mix text, a long and a double so that a test can see whether each type
    /// survives the export, and the fourth line is a user property instead of an event.
    /// </summary>
    private static void Level(AnalyticsFile file, int level)
    {
        file.WriteEvent("level_start", new[] { new AnalyticsParameter("level_id", level.ToString()), new AnalyticsParameter("level_retry", "0") });
        file.WriteEvent("spend_virtual_currency", new[] { new AnalyticsParameter("virtual_currency_name", "Gold"), new AnalyticsParameter("value", 100L), new AnalyticsParameter("item_name", "BuyMelee") });
        file.WriteEvent("ad_impression", new[] { new AnalyticsParameter("value", 0.0125) });
        file.WriteUserProperty("level_played", level.ToString());
        file.WriteEvent("level_end", new[] { new AnalyticsParameter("level_id", level.ToString()), new AnalyticsParameter("result", "win") });
    }

    /// <summary>
    /// Compares the whole sequence, so a gap, a repeat or a swap fails alike. From 1 to 15 the
    /// expected list is Range(1, 15); the count needs the + 1 because both ends are included.
    /// </summary>
    private static void AssertOnceInOrder(List<OtlpReceiver.Received> got, long from, long to)
    {
        Assert.Equal(Enumerable.Range((int)from, (int)(to - from + 1)).Select(i => (long)i), got.Select(r => r.Seq));
    }

    [Fact]
    public void EveryLineArrivesOnceInOrderAsALogRecordWithItsTypedFieldsAndWhoSentIt()
    {
        var (file, exporter) = Start();
        for (int level = 1; level <= 3; level++) Level(file, level);
        file.Flush();
        Assert.True(_receiver.WaitFor(r => r.Count >= 15, 10), $"{_receiver.Records.Count} records arrived");
        Stop(file, exporter);
        var got = _receiver.Records;
        AssertOnceInOrder(got, 1, 15);
        // Records are indexed from 0: got[1] is number 2, the purchase of level 1, got[2] its ad
        // impression and got[3] its user property.
        var spend = got[1];
        Assert.Equal("spend_virtual_currency", spend.Body);
        Assert.Equal(100L, spend.Attributes["param.value"]);
        Assert.Equal("BuyMelee", spend.Attributes["param.item_name"]);
        Assert.Equal(0.0125, got[2].Attributes["param.value"]);
        Assert.Equal("user_property", got[3].Attributes["event.kind"]);
        Assert.Equal("1", got[3].Attributes["value"]);
        foreach (var (field, value) in new[] { ("install_id", _who.installId), ("session_id", _who.sessionId), ("app_version", "1.2.3"), ("platform", "LinuxPlayer") })
            Assert.All(got, r => Assert.Equal(value, r.Attributes[field]));
        Assert.Equal("crowdmerge", spend.Resource["service.name"]);
        Assert.Equal("1.2.3", spend.Resource["service.version"]);
        // The record keeps the time the event happened, not the time it was sent.
        var line = File.ReadLines(Path.Combine(_dir, AnalyticsFile.FileName)).First();
        var t = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("t").GetDateTime().ToUniversalTime();
        // A tick is 100 ns, so ticks since 1970 times 100 give Unix nanoseconds: 1 ms is 10,000
        // ticks, or 1,000,000 ns.
        Assert.Equal((ulong)(t - DateTime.UnixEpoch).Ticks * 100, got[0].TimeUnixNano);
        // The cursor file holds the number of the last delivered line, here 3 levels of 5 lines.
        // It is read after Stop, when the exporter no longer runs.
        Assert.Equal("15", File.ReadAllText(Path.Combine(_dir, AnalyticsOutbox.CursorFileName)).Trim());
    }

    [Theory]
    [InlineData("unreachable")]
    [InlineData("refusing")]
    public void WhileTheCollectorCannotTakeThemEventsWaitAndThenArriveOnceInOrder(string trouble)
    {
        if (trouble == "unreachable") _receiver.Down = true;
        else _receiver.FailWith = 503;
        var (file, exporter) = Start();
        Level(file, 1);
        file.Flush();
        // Two failures mean that a retry has failed too, so level 2 is written while the exporter
        // is already backing off.
        Assert.True(SpinWait.SpinUntil(() => exporter.failed >= 2, 10000), "no failed attempt");
        Level(file, 2);
        file.Flush();
        Assert.Empty(_receiver.Records);
        // Both switches are reset whichever one the case used, so the rest of the test is the same
        // for both.
        _receiver.Down = false;
        _receiver.FailWith = 0;
        Assert.True(_receiver.WaitFor(r => r.Count >= 10, 10), $"{_receiver.Records.Count} records arrived");
        Level(file, 3);
        file.Flush();
        Assert.True(_receiver.WaitFor(r => r.Count >= 15, 10));
        Stop(file, exporter);
        AssertOnceInOrder(_receiver.Records, 1, 15);
        // At least two attempts failed, yet a single warning is expected: an outage is logged
        // once, not per retry.
        Assert.Single(_sink.Messages(LogLevel.Warning), m => m.StartsWith("analytics: the collector at"));
        Assert.Contains(_sink.Messages(LogLevel.Info), m => m.StartsWith("analytics: the collector takes events again"));
    }

    [Fact]
    public void WhatWasNotAcknowledgedIsSentAfterARestartAndWhatWasIsNotSentAgain()
    {
        var (file, exporter) = Start();
        Level(file, 1);
        file.Flush();
        Assert.True(_receiver.WaitFor(r => r.Count >= 5, 10));
        _receiver.Down = true;
        Level(file, 2);
        Stop(file, exporter);
        Assert.Equal(5, _receiver.Records.Count);
        _receiver.Down = false;

        // Same folder, new objects: the numbering must go on at 11 and delivery at 6 for the final
        // check of 1 to 15 to hold.
        var (again, next) = Start();
        Level(again, 3);
        again.Flush();
        Assert.True(_receiver.WaitFor(r => r.Count >= 15, 10), $"{_receiver.Records.Count} records arrived");
        Stop(again, next);
        AssertOnceInOrder(_receiver.Records, 1, 15);
    }

    [Fact]
    public void NothingLeavesBeforeConsentAndARefusalKeepsEverythingLocal()
    {
        var (file, exporter) = Start(ExportConsent.Pending);
        Level(file, 1);
        file.Flush();
        // That nothing is sent can only be seen by waiting; 1.5 s is longer than the request
        // timeout and many times the longest backoff.
        Thread.Sleep(1500);
        Assert.Empty(_receiver.Records);
        // Consent is changed on the running exporter, and the lines written while it was pending
        // must still go out.
        exporter.Consent = ExportConsent.Granted;
        Assert.True(_receiver.WaitFor(r => r.Count >= 5, 10));
        Stop(file, exporter);

        var (again, refused) = Start(ExportConsent.Pending);
        Level(again, 2);
        refused.Consent = ExportConsent.Refused;
        again.Flush();
        Thread.Sleep(1500);
        Stop(again, refused);
        Assert.Equal(5, _receiver.Records.Count);
        // Two runs of five lines each: the refused ones are missing at the receiver but present in
        // the file.
        Assert.Equal(10, File.ReadAllLines(Path.Combine(_dir, AnalyticsFile.FileName)).Length);
        Assert.Contains(_sink.Messages(LogLevel.Info), m => m == "analytics: consent refused; events stay in the data folder");
    }

    [Fact]
    public void UndeliveredEventsAreKeptPastTheRotationUpToTheLimitThenTheOldestAreDroppedWithALogLine()
    {
        // Down before Start, so no line can be delivered before the limit is reached.
        _receiver.Down = true;
        OtlpAnalyticsExporter? exporter = null;
        var (file, ex) = Start(tune: f => f.rotateBytes = 3000);
        exporter = ex;
        // Set before the first event is written, so the whole backlog of 200 lines is measured
        // against it.
        exporter.Outbox.limitBytes = 20000;
        for (int level = 1; level <= 40; level++) Level(file, level);
        file.Flush();
        // More than the three kept files: those holding undelivered lines stay, up to the limit (which,
        // trimmed to by whole files of 3000 bytes, leaves at least six).
        int files = Directory.GetFiles(_dir, "analytics*.jsonl").Length;
        Assert.True(files > 4, $"{files} files");
        // The bound is applied when the exporter next reads the outbox. A batch read before that could
        // still be in flight, and would be delivered if the collector came back up under it; the
        // exporter reads again only after that send has finished, so the warning shows none is left.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!_sink.Messages(LogLevel.Warning).Any(m => m.Contains("the undelivered events passed")) && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.Contains(_sink.Messages(LogLevel.Warning), m => m.Contains("the undelivered events passed"));
        _receiver.Down = false;
        // Waits for the last number, 40 * 5 = 200, and not for a count, since how many lines were
        // dropped is not fixed.
        Assert.True(_receiver.WaitFor(r => r.Count > 0 && r[^1].Seq == 200, 15), "the last event did not arrive");
        Stop(file, exporter);
        var got = _receiver.Records;
        // The oldest were given up; the rest arrived once, in order, up to the last.
        Assert.True(got[0].Seq > 1);
        // The range starts at whichever line survived first: from 31, say, it would expect the 170
        // numbers up to 200.
        AssertOnceInOrder(got, got[0].Seq, 200);
        Assert.Contains(_sink.Messages(LogLevel.Warning), m => m.Contains("the undelivered events passed"));
        // Once delivered, the files beyond the three kept ones go.
        Assert.True(Directory.GetFiles(_dir, "analytics*.jsonl").Length <= 4);
    }
}
