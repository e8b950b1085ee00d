namespace Desktop.Tests;

/// <summary>
/// A click whose press and release both fall between two frames (xdotool's click, a touchpad tap) reaches
/// the game in the real window; one outside the window does not.
/// </summary>
[Collection(GameInProcess.Name)] // it reads the layout from the game run in-process (ScreenSpots)
public class WindowFastClickTest
{
    // "$@" is the program and its arguments. A click outside the window first, then one on the start
    // button; the game log says whether the run began (the crowd reaches a gate) after each.
    private const string Clicks = """
        "$@" & pid=$!
        wid=$(xdotool search --sync --name '^Crowd Merge$' | head -1)
        xdotool windowfocus --sync "$wid"
        sleep 4
        xdotool mousemove 800 1500 click 1
        sleep 5
        grep -c 'INFO\] Gate$' "$DATA/game.log" > "$DATA/gates-after-outside" || true
        xdotool mousemove --window "$wid" $X $Y click 1
        sleep 5
        kill -TERM $pid
        wait $pid
        """;

    [Fact]
    public void AFastClickOnTheStartButtonStartsTheRunAndOneOutsideTheWindowDoesNothing()
    {
        var start = ScreenSpots.Of("Btn_Start");
        var data = Path.Combine(Crowdmerge.TempDir("fast-click"), "data");
        var env = new Dictionary<string, string?> { ["DATA"] = data, ["X"] = ((int)start.X).ToString(), ["Y"] = ((int)start.Y).ToString() };
        var args = new[] { "--data-dir", data, "--scene", "Main", "--window", "540x960" };
        var r = Crowdmerge.RunScriptInWindow(Clicks, args, env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Equal("0", File.ReadAllText(Path.Combine(data, "gates-after-outside")).Trim());
        var lines = File.ReadAllLines(Path.Combine(data, "game.log"));
        Assert.DoesNotContain(lines, l => l.Contains("Fast clicks:"));
        Assert.Contains(lines, l => l.EndsWith("[INFO] Gate", StringComparison.Ordinal));
    }
}
