namespace Desktop.Tests;

/// <summary>Takes the focus from the real window during a run under a virtual X server, and gives it back.</summary>
public class WindowAwayTest
{
    // Starts the run with the start panel's button, moves the focus to the root window, comes back and
    // takes a screenshot (F12 does not lift the veil), another 5 s later, then clicks and takes a third.
    // "$@" is the program and its arguments.
    private const string Script = """
        "$@" & pid=$!
        wid=$(xdotool search --sync --name '^Crowd Merge$' | head -1)
        xdotool windowfocus --sync "$wid"
        shot() { n=$(ls "$DATA"/screenshot*.png 2>/dev/null | wc -l); xdotool keydown F12; sleep 0.15; xdotool keyup F12
                 for i in $(seq 50); do [ "$(ls "$DATA"/screenshot*.png 2>/dev/null | wc -l)" -gt "$n" ] && break; sleep 0.1; done; }
        sleep 4
        xdotool mousemove --window "$wid" 270 826 mousedown 1 sleep 0.15 mouseup 1
        sleep 1.5
        xdotool windowfocus "$(xdotool search --maxdepth 0 --name '' | head -1)"
        sleep 1
        xdotool windowfocus --sync "$wid"
        sleep 0.3
        shot
        sleep 5
        shot
        xdotool mousemove --window "$wid" 270 400 mousedown 1 sleep 0.15 mouseup 1
        sleep 1
        shot
        kill -TERM $pid
        wait $pid
        """;

    [Fact]
    public void AwayTheRunStandsStillBehindItsVeilAndAClickLetsItGoOn()
    {

        var data = Path.Combine(Crowdmerge.TempDir("away"), "data");
        var env = new Dictionary<string, string?> { ["DATA"] = data };
        var args = new[] { "--data-dir", data, "--scene", "Main" };
        var r = Crowdmerge.RunScriptInWindow(Script, args, env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("The window lost the focus: the game is paused", log);
        Assert.Contains("The game goes on", log);
        var shots = Directory.GetFiles(data, "screenshot*.png").Order().ToArray();
        Assert.Equal(3, shots.Length);
        var (away, _) = WindowShot.Read(shots[0]);
        var (fiveSecondsLater, _) = WindowShot.Read(shots[1]);
        var (after, _) = WindowShot.Read(shots[2]);
        Assert.True(away.SequenceEqual(fiveSecondsLater), "something moved while the player was away");
        Assert.False(after.SequenceEqual(fiveSecondsLater), "the run did not go on after the click");
    }

    // Comes back to the start panel and lifts the veil with a click on the start button, takes a screenshot,
    // then clicks the button again and takes another.
    private const string ClickThroughScript = """
        "$@" & pid=$!
        wid=$(xdotool search --sync --name '^Crowd Merge$' | head -1)
        xdotool windowfocus --sync "$wid"
        shot() { n=$(ls "$DATA"/screenshot*.png 2>/dev/null | wc -l); xdotool keydown F12; sleep 0.15; xdotool keyup F12
                 for i in $(seq 50); do [ "$(ls "$DATA"/screenshot*.png 2>/dev/null | wc -l)" -gt "$n" ] && break; sleep 0.1; done; }
        sleep 4
        xdotool windowfocus "$(xdotool search --maxdepth 0 --name '' | head -1)"
        sleep 1
        xdotool windowfocus --sync "$wid"
        sleep 0.3
        xdotool mousemove --window "$wid" 200 826 mousedown 1 sleep 0.15 mouseup 1
        sleep 1.5
        shot
        xdotool mousemove --window "$wid" 200 826 mousedown 1 sleep 0.15 mouseup 1
        sleep 1.5
        shot
        kill -TERM $pid
        wait $pid
        """;

    [Fact]
    public void TheClickThatLiftsTheVeilDoesNotAlsoPressWhatLiesBeneathIt()
    {

        var data = Path.Combine(Crowdmerge.TempDir("away-click"), "data");
        var env = new Dictionary<string, string?> { ["DATA"] = data };
        var args = new[] { "--data-dir", data, "--scene", "Main" };
        var r = Crowdmerge.RunScriptInWindow(ClickThroughScript, args, env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("The game goes on", log);
        var shots = Directory.GetFiles(data, "screenshot*.png").Order().ToArray();
        Assert.Equal(2, shots.Length);
        static bool Green(Raylib_cs.Color c) => c.G > 80 && c.G > c.R + 50 && c.G > c.B + 30;
        var (lifted, width) = WindowShot.Read(shots[0]);
        Assert.True(Green(lifted[826 * width + 200]), "the click that lifted the veil also pressed the start button");
        var (pressed, _) = WindowShot.Read(shots[1]);
        Assert.False(Green(pressed[826 * width + 200]), "the second click did not start the run: the button is not where the test clicks");
    }
}
