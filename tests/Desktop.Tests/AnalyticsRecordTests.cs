using System.Text.Json;

namespace Desktop.Tests;

public class AnalyticsRecordTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Fact]
    public void TwoHeadlessStartsWriteLinesThatSayWhoseTheyAreNumberedOnAcrossTheStarts()
    {
        var data = Crowdmerge.TempDir("records");
        var sessions = new List<string>();
        for (int start = 0; start < 2; start++)
        {
            var r = Crowdmerge.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", data }, Timeout);
            Assert.True(r.ExitCode == 0, r.Stderr);
        }
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.NotEmpty(lines);
        long last = 0;
        foreach (var l in lines)
        {
            foreach (var field in new[] { "install_id", "session_id", "app_version", "platform" })
                Assert.False(string.IsNullOrEmpty(l.GetProperty(field).GetString()), field + " is empty");
            long seq = l.GetProperty("seq").GetInt64();
            Assert.True(seq > last, $"seq {seq} after {last}");
            last = seq;
            var session = l.GetProperty("session_id").GetString()!;
            if (sessions.Count == 0 || sessions[^1] != session) sessions.Add(session);
        }
        // One installation, two starts one after the other, each level's events in both.
        Assert.Single(lines.Select(l => l.GetProperty("install_id").GetString()).Distinct());
        Assert.Equal(2, sessions.Count);
        foreach (var s in sessions)
            Assert.Contains(lines, l => l.GetProperty("session_id").GetString() == s && l.GetProperty("name").GetString() == "level_end");
        Assert.Equal("LinuxPlayer", lines[0].GetProperty("platform").GetString());
        // The preferences keep the installation id and the last number written.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(lines[0].GetProperty("install_id").GetString(), prefs.RootElement.GetProperty("AnalyticsInstallId").GetString());
        Assert.Equal(last.ToString(), prefs.RootElement.GetProperty("AnalyticsSeq").GetString());
    }
}

/// <summary>The real program with a collector set in its settings: a stand-in one on loopback.</summary>
public class AnalyticsCollectorTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly OtlpReceiver _receiver = new();
    private readonly string _data = Crowdmerge.TempDir("collector");

    public void Dispose() => _receiver.Dispose();

    private void Settings(string extra = "") =>
        File.WriteAllText(Path.Combine(_data, "settings.json"), $"{{ \"analyticsEndpoint\": \"{_receiver.Endpoint}\"{extra} }}");

    private string[] Args(int levels) => new[] { "--headless", "--autoplay", "--levels", levels.ToString(), "--data-dir", _data };

    /// <summary>The seq of every line of every analytics file, oldest first.</summary>
    private List<(long seq, string name)> Written()
    {
        var files = Directory.GetFiles(_data, "analytics*.jsonl")
            .OrderByDescending(p => Path.GetFileName(p) == "analytics.jsonl" ? 0 : int.Parse(Path.GetFileName(p).Split('.')[1]));
        return files.SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(l => (l.GetProperty("seq").GetInt64(), l.GetProperty("name").GetString()!))
            .ToList();
    }

    [Fact]
    public void EveryEventArrivesOnceAndInOrderAcrossAKillWhileTheCollectorWasDown()
    {
        Settings();
        using (var first = Crowdmerge.Start(Args(20)))
        {
            // The first level's end reaches the collector; then the collector goes away, events pile up, and the game is killed.
            Assert.True(_receiver.WaitFor(r => r.Any(x => x.Name == "level_end"), 60), "the first level's end did not arrive\n" + first.Stderr);
            _receiver.Down = true;
            Assert.True(Crowdmerge.WaitUntil(() => Written().Count(w => w.name == "level_end") >= 2, TimeSpan.FromSeconds(60)), "no second level");
            Assert.False(first.HasExited, "the game finished before it could be killed");
            System.Diagnostics.Process.GetProcessById(first.Id).Kill();
            Assert.True(Crowdmerge.WaitUntil(() => first.HasExited, TimeSpan.FromSeconds(10)));
        }
        // Counted by seq: a batch whose answer came too late may have arrived twice.
        int before = _receiver.Records.Select(g => g.Seq).Distinct().Count();
        Assert.True(Written().Count > before, "nothing was left undelivered at the kill");
        _receiver.Down = false;
        var r = Crowdmerge.Run(Args(2), Timeout);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var written = Written();
        var got = _receiver.Records;
        // Every line arrives, in order. A batch is sent again only when the collector's answer to it was lost
        // (here: a machine so busy that the answer came after the request's timeout); the backend drops such a
        // repeat by install_id + seq, and it is never more than one batch.
        var firsts = got.Select(g => g.Seq).Distinct().ToList();
        Assert.Equal(written.Select(w => w.seq), firsts);
        Assert.Equal(written.Select(w => w.name), firsts.Select(seq => got.First(g => g.Seq == seq).Name));
        Assert.True(got.Count - firsts.Count <= global::Platform.Local.OtlpAnalyticsExporter.MaxBatch, $"{got.Count - firsts.Count} repeats");
        Assert.True(firsts.Count(seq => got.First(g => g.Seq == seq).Name == "level_end") >= 3);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void WithTheConsentQuestionOnlyAnAgreedAnswerLetsEventsLeave(int answer, bool leave)
    {
        Settings(", \"isCDPR_CCPA\": true");
        File.WriteAllText(Path.Combine(_data, "prefs.json"), $"{{ \"CDPR/CCPA\": {answer} }}");
        var r = Crowdmerge.Run(Args(1), Timeout);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var written = Written();
        Assert.Contains(written, w => w.name == "level_end");
        if (leave) Assert.Equal(written.Select(w => w.seq), _receiver.Records.Select(g => g.Seq));
        else
        {
            Assert.Empty(_receiver.Records);
            Assert.Equal(0, _receiver.Requests);
        }
    }
}
