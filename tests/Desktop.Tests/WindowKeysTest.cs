namespace Desktop.Tests;

/// <summary>Presses keys in the real window under a virtual X server.</summary>
public class WindowKeysTest
{
    // Presses F12 until a screenshot shows up (the key is only seen once the frame loop runs), then
    // asks the game to quit. "$@" is the program and its arguments.
    private const string PressF12 = """
        "$@" & pid=$!
        wid=$(xdotool search --sync --name '^Crowd Merge$' | head -1)
        xdotool windowfocus --sync "$wid"
        for i in $(seq 40); do
          xdotool keydown F12; sleep 0.1; xdotool keyup F12; sleep 0.15
          found=
          for f in ./screenshot*.png "$DATA"/screenshot*.png; do [ -e "$f" ] && found=1; done
          [ -n "$found" ] && break
        done
        kill -TERM $pid
        wait $pid
        """;

    [Fact]
    public void F12SavesItsScreenshotInTheDataFolderNotWhereTheProgramWasStarted()
    {

        var dir = Crowdmerge.TempDir("f12");
        var data = Path.Combine(dir, "data");
        var startedIn = Path.Combine(dir, "started-here");
        Directory.CreateDirectory(startedIn);
        var env = new Dictionary<string, string?> { ["DATA"] = data };
        var args = new[] { "--data-dir", data };
        var r = Crowdmerge.RunScriptInWindow(PressF12, args, env, workingDir: startedIn);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Empty(Directory.GetFiles(startedIn));
        Assert.NotEmpty(Directory.GetFiles(data, "screenshot*.png"));
    }
}
