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
