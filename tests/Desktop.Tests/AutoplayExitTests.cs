namespace Desktop.Tests;

/// <summary>The exit code and the one line of a bot asked for levels that no level can end.</summary>
public class AutoplayExitTests
{
    [Fact]
    public void ABotThatCannotFinishALevelExitsThreeNamingTheScreen()
    {
        var data = Crowdmerge.TempDir("stuck");
        // The lose popup opens with every load of the level, and its only way out loads the level again.
        var r = Crowdmerge.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--popup", "Lose", "--data-dir", data }, TimeSpan.FromSeconds(120));

        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n'), l => l.Contains("autoplay: no level ended"));
        Assert.Equal("[ERROR] autoplay: no level ended for 300 s of game time; stuck on Main, PopupLose", line.Trim());
    }
}
