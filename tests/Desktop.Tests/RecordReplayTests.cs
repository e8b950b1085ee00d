using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// --record and --replay: a run is played again frame for frame to the same state, a replay whose input
/// was changed stops at the frame where the runs part, and a file that is not a recording is refused.
/// </summary>
public class RecordReplayTests
{
    internal static readonly Regex RecordLine = new(@"^record frames=(\d+) state=([0-9a-f]{16})$", RegexOptions.Multiline);
    internal static readonly Regex ReplayLine = new(@"^replay frames=(\d+) state=([0-9a-f]{16})$", RegexOptions.Multiline);

    internal static (string frames, string state) Parse(Regex line, Crowdmerge.Result r)
    {
        var m = line.Match(r.Stdout);
        Assert.True(m.Success, $"exit {r.ExitCode}; no '{line}' line in:\n{r.Stdout}\n{r.Stderr}");
        return (m.Groups[1].Value, m.Groups[2].Value);
    }

    [Fact]
    public void ThreeAutoplayedLevelsReplayToTheSameStateAndAChangedPressPartsTheRuns()
    {
        var dir = Crowdmerge.TempDir("record");
        var file = Path.Combine(dir, "three.rec");
        var data = Path.Combine(dir, "data");
        var r = Crowdmerge.Run(new[] { "--headless", "--autoplay", "--levels", "3", "--data-dir", data, "--record", file }, TimeSpan.FromMinutes(4));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var recorded = Parse(RecordLine, r);
        using (var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        using (var save = System.Text.Json.JsonDocument.Parse(prefs.RootElement.GetProperty("GameSave").GetString()!))
        {
            Assert.Equal(4, save.RootElement.GetProperty("level").GetInt32());
            // A recorded run reports as any run does: under the installation id the record keeps, with the platform.
            string installId = prefs.RootElement.GetProperty("AnalyticsInstallId").GetString()!;
            var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
            Assert.NotEmpty(events);
            Assert.All(events, l => Assert.Contains($"\"install_id\":\"{installId}\"", l));
            Assert.All(events, l => Assert.Contains("\"platform\":\"LinuxPlayer\"", l));
        }

        var replay = Crowdmerge.Run(new[] { "--replay", file }, TimeSpan.FromMinutes(4));
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(recorded, Parse(ReplayLine, replay));
        Assert.DoesNotContain("differ", replay.Stderr);

        // A recording cut in the middle of a line (the run was killed while writing) replays its whole frames.
        var all = File.ReadAllLines(file);
        int firstFrame = Array.FindIndex(all, l => l.StartsWith("f ", StringComparison.Ordinal));
        int keep = 900;
        var cut = Path.Combine(dir, "cut.rec");
        File.WriteAllText(cut, string.Join('\n', all.Take(firstFrame + keep)) + "\n" + all[firstFrame + keep][..12]);
        var cutReplay = Crowdmerge.Run(new[] { "--replay", cut }, TimeSpan.FromMinutes(2));
        Assert.True(cutReplay.ExitCode == 0, cutReplay.Stderr);
        Assert.Equal((keep.ToString(), all[firstFrame + keep - 1].Split(' ')[8]), Parse(ReplayLine, cutReplay));

        // The bot's first press, taken out: the run goes on the same until that frame and parts after it.
        var lines = File.ReadAllLines(file);
        int header = Array.FindIndex(lines, l => l.StartsWith("f ", StringComparison.Ordinal));
        int press = Array.FindIndex(lines, header, l => l.StartsWith("f ", StringComparison.Ordinal) && l.Split(' ')[4] == "1");
        Assert.True(press > header, "the bot never pressed");
        int changedFrame = press - header + 1;
        var edited = (string[])lines.Clone();
        for (int i = press; i < lines.Length && lines[i].Split(' ')[4] == "1"; i++)
        {
            var p = edited[i].Split(' ');
            p[4] = "0";
            edited[i] = string.Join(' ', p);
        }
        var editedFile = Path.Combine(dir, "edited.rec");
        File.WriteAllLines(editedFile, edited);
        var parted = Crowdmerge.Run(new[] { "--replay", editedFile }, TimeSpan.FromMinutes(4));
        Assert.Equal(1, parted.ExitCode);
        var m = Regex.Match(parted.Stderr, @"replay: frame (\d+) of (\d+) differs from the recording .*this is the same build and data as the recording");
        Assert.True(m.Success, parted.Stderr);
        int at = int.Parse(m.Groups[1].Value);
        Assert.InRange(at, changedFrame, changedFrame + 120);
        Assert.Equal(recorded.frames, m.Groups[2].Value);
    }

    [Theory]
    [InlineData("", "is empty")]
    [InlineData("hello\n", "not a crowdmerge recording")]
    [InlineData("crowdmerge-run 1\nseed twelve\n", "line 2")]
    [InlineData("crowdmerge-run 1\nf 0.1 0 0\nf 0.2 0 0 0 0 0 540x960 00000000000000ff\n", "line 2: a frame line has too few fields")]
    public void AFileThatIsNotARecordingIsRefusedNamingWhy(string text, string said)
    {
        var file = Path.Combine(Crowdmerge.TempDir("bad-record"), "bad.rec");
        File.WriteAllText(file, text);
        var r = Crowdmerge.Run(new[] { "--replay", file }, TimeSpan.FromMinutes(1));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(said, r.Stderr);
    }
}
