using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>Starts the real program and meets it the way a desktop session does: signals, a second copy, no display.</summary>
public class ProcessLifeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Starts an endless headless run on <paramref name="data"/> and waits until its boot save is on disk.</summary>
    private static Crowdmerge.Running StartEndless(string data)
    {
        var run = Crowdmerge.Start(new[] { "--headless", "--data-dir", data });
        var prefs = Path.Combine(data, "prefs.json");
        Assert.True(Crowdmerge.WaitUntil(() => File.Exists(prefs) || run.HasExited, Timeout), "the game never saved");
        Assert.False(run.HasExited, run.Stderr);
        return run;
    }

    private static string[] OwnLines(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('[')) // the log's own lines
            .ToArray();

    [Theory]
    [InlineData(1)]  // SIGHUP: the terminal was closed
    [InlineData(2)]  // SIGINT
    [InlineData(15)] // SIGTERM
    public void ASignalToQuitStopsCleanlyWithTheQuitSave(int signal)
    {
        var data = Crowdmerge.TempDir("signal");
        using var run = StartEndless(data);
        var prefs = Path.Combine(data, "prefs.json");
        File.Delete(prefs); // only the quit save brings it back
        Assert.Equal(0, kill(run.Id, signal));
        var r = run.Wait(Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.True(File.Exists(prefs), "the quit save did not run");
        Assert.Contains("[INFO] crowdmerge stopped", File.ReadAllText(Path.Combine(data, "game.log")));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoInOneLineAndExitsTwo()
    {
        var data = Crowdmerge.TempDir("lock");
        using (var first = StartEndless(data))
        {
            var second = Crowdmerge.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, Timeout);
            Assert.True(second.ExitCode == 2, $"exit {second.ExitCode}\n{second.Stderr}");
            var line = Assert.Single(OwnLines(second.Stderr));
            Assert.StartsWith("crowdmerge: ", line);
            Assert.Contains(data, line);
            Assert.Contains("in use", line);
            Assert.False(first.HasExited);
            Assert.Equal(0, kill(first.Id, 15));
            Assert.Equal(0, first.Wait(Timeout).ExitCode);
        }
        // The lock goes with the process that held it.
        var third = Crowdmerge.Run(new[] { "--headless", "--frames", "1", "--data-dir", data }, Timeout);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}\n{third.Stderr}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")] // set, but no server answers there (a stale session's value)
    public void WithoutADisplayTheWindowIsNotTriedAndTheUserIsToldWhatToDo(string? display)
    {
        var data = Crowdmerge.TempDir("nodisplay");
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var r = Crowdmerge.Run(new[] { "--frames", "5", "--data-dir", data }, Timeout, environment: noDisplay);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(OwnLines(r.Stderr));
        Assert.StartsWith("crowdmerge: ", line);
        Assert.Contains("display", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        // Headless needs no display.
        var headless = Crowdmerge.Run(new[] { "--headless", "--frames", "5", "--data-dir", data }, Timeout, environment: noDisplay);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}\n{headless.Stderr}");
    }
}
