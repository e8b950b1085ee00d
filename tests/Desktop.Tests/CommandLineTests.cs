/*
 * Starts the built program as a child process through Crowdmerge.Run and judges it from outside,
 * by its exit code, its two output streams and the files it leaves behind. Apart from the help and
 * version tests, each test passes --data-dir with a fresh temp folder, which keeps its prefs and
 * log apart from those of other tests and of the user. Exit code 0 stands for a finished run and 2
 * for a refused command line.
 */
namespace Desktop.Tests;

/// <summary>Runs the real program without a window and checks what a user sees from the command line.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Past this limit Run kills the process tree and throws, so a hung program fails its test. The
    /// clock starts after the binary has been found or built, so a slow first build does not use it
    /// up.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void HelpPrintsUsageAndExitsZero()
    {
        var r = Crowdmerge.Run(new[] { "--help" }, Timeout);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Usage: crowdmerge", r.Stdout);
        foreach (var option in new[] { "--version", "--data-dir", "--window", "--headless", "--frames", "--screenshot", "--scene", "--autoplay" })
            Assert.Contains(option, r.Stdout);
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAndCommitAndExitsZero()
    {
        var r = Crowdmerge.Run(new[] { "--version" }, Timeout);
        Assert.Equal(0, r.ExitCode);
        // The closing \n is the one the output collector appends to each line it reads. The first
        // group is the version and the second the commit, and both are compared below.
        var m = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"^crowdmerge (\S+) \((\S+)\)\n$");
        Assert.True(m.Success, $"--version printed '{r.Stdout}'");
        // The version has to stand as a whole element in the props file, so a binary built before
        // a version change fails here.
        var props = File.ReadAllText(Path.Combine(Crowdmerge.RepoRoot, "Directory.Build.props"));
        Assert.Contains($"<Version>{m.Groups[1].Value}</Version>", props);
        // Built from this checkout, the commit is the one checked out.
        var git = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("git", "rev-parse --short=7 HEAD")
        {
            WorkingDirectory = Crowdmerge.RepoRoot,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Reading to the end before waiting keeps git from blocking on a full pipe. Trim drops the
        // newline after the hash.
        string head = git.StandardOutput.ReadToEnd().Trim();
        git.WaitForExit();
        Assert.Equal(0, git.ExitCode);
        Assert.Equal(head, m.Groups[2].Value);
    }

    [Theory]
    [InlineData("--window 12", "--window")]
    [InlineData("--window 0x960", "--window")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--screenshot shot.png", "--frames")]
    [InlineData("--headless --frames 3 --screenshot shot.png", "--headless")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("--version=yes", "--version")]
    [InlineData("--write-icons=", "--write-icons")]
    [InlineData("--headless --frames 1 --scene Nowhere", "Nowhere")]
    public void BadCommandLineGivesOneLineAndExitCodeTwo(string args, string named)
    {
        var data = Crowdmerge.TempDir("bad");
        // The data folder goes last, so the bare "--frames" case runs as "--frames --data-dir
        // <folder>": the next option must not be taken for the missing number, and the message
        // must still name --frames.
        var r = Crowdmerge.Run(args.Split(' ').Append("--data-dir").Append(data), Timeout);
        Assert.Equal(2, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('[')) // the log's own lines
            .ToArray();
        var line = Assert.Single(lines);
        Assert.StartsWith("crowdmerge: ", line);
        Assert.Contains(named, line);
        // This looks at the whole of standard error, so a trace among the log lines filtered out
        // above is caught too.
        Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
    }

    [Fact]
    public void HeadlessRunStopsAfterItsFramesAndLeavesPrefsAndLog()
    {
        // TempDir creates just the outer folder, so the program has to create both "nested" and
        // "data" itself.
        var data = Path.Combine(Crowdmerge.TempDir("headless"), "nested", "data");
        var r = Crowdmerge.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "prefs.json was not written");
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains($"[INFO] {Game.Content.BuildInfo.Label} starting: data {data}", log.Split('\n')[0]);
        Assert.Contains("[INFO] Headless run stopped after 30 frames", log);
        Assert.Contains("[INFO] crowdmerge stopped", log);
    }

    [Fact]
    public void FrameStatsCountEveryFrameAndSayWhatTheSlowOnesDid()
    {
        var data = Crowdmerge.TempDir("frame-stats");
        // Long enough for the loading screen to hand over to the main scene.
        var r = Crowdmerge.Run(new[] { "--headless", "--frames", "900", "--frame-stats", "--data-dir", data }, Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var summary = Assert.Single(lines, l => l.StartsWith("frame_stats ", StringComparison.Ordinal));
        // The space after the number matters: without it "frames=9000" would pass as well.
        Assert.Contains("frames=900 ", summary);
        foreach (var key in new[] { "work_p50_ms=", "work_p99_ms=", "work_max_ms=", "over_20ms=", "over_33ms_outside_loads=" })
            Assert.Contains(key, summary);
        Assert.Single(lines, l => l.StartsWith("memory peak_rss_mb=", StringComparison.Ordinal));
        // Every slow frame says what it was doing (or that the program cannot tell).
        foreach (var slow in lines.Where(l => l.StartsWith("slow_frame frame=", StringComparison.Ordinal)))
            Assert.Matches("doing=\".+\"$", slow);
        Assert.Contains("frame_stats", File.ReadAllText(Path.Combine(data, "game.log")));
        // Without the option nothing is printed.
        var quiet = Crowdmerge.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, Timeout);
        // This run shares the first one's data folder, so its standard output is checked and not
        // the log, where the first run's stats were written.
        Assert.DoesNotContain("frame_stats", quiet.Stdout);
    }
}
