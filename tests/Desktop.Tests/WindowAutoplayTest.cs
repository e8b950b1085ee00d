namespace Desktop.Tests;

/// <summary>
/// The bot in a real window: the host is made before the window opens, and the window's input must not
/// take the place of the bot's scripted input, or the bot presses start into nothing.
/// </summary>
public class WindowAutoplayTest
{
    [Fact]
    public void BotStartsTheRunAndReachesAGate()
    {
        var dir = Crowdmerge.TempDir("window-autoplay");
        var data = Path.Combine(dir, "data");
        var args = new[] { "--data-dir", data, "--autoplay", "--frames", "1800" };
        var r = Crowdmerge.RunInWindow(args, TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = File.ReadAllLines(Path.Combine(data, "game.log"));
        Assert.Contains(lines, l => l.Contains("autoplay: level 1 starts with"));
        // A gate passed: the run was started and the crowd is on the road.
        Assert.Contains(lines, l => l.EndsWith("[INFO] Gate", StringComparison.Ordinal));
    }
}
