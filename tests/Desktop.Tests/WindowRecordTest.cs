using static Desktop.Tests.RecordReplayTests;

namespace Desktop.Tests;

[Collection(GameInProcess.Name)] // it reads the layout from the game run in-process (ScreenSpots)
public class WindowRecordTest
{
    /// <summary>
    /// A run in the real window, the start button pressed with a real (fast) click, recorded; the
    /// headless replay reaches the same state on the same frame.
    /// </summary>
    [Fact]
    public void AWindowRunWithRealClicksIsReproducedByAHeadlessReplay()
    {
        var start = ScreenSpots.Of("Btn_Start");
        var dir = Crowdmerge.TempDir("window-record");
        var file = Path.Combine(dir, "window.rec");
        const string Clicks = """
            "$@" & pid=$!
            wid=$(xdotool search --sync --name '^Crowd Merge$' | head -1)
            xdotool windowfocus --sync "$wid"
            sleep 3
            xdotool mousemove --window "$wid" $X $Y click 1
            sleep 3
            xdotool mousemove --window "$wid" 100 700 mousedown 1 mousemove --window "$wid" 300 700 sleep 0.3 mousemove --window "$wid" 400 700 mouseup 1
            wait $pid
            """;
        var env = new Dictionary<string, string?> { ["X"] = ((int)start.X).ToString(), ["Y"] = ((int)start.Y).ToString() };
        var args = new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", "Main", "--window", "540x960", "--frames", "600", "--record", file };
        var r = Crowdmerge.RunScriptInWindow(Clicks, args, env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var recorded = Parse(RecordLine, r);
        Assert.Equal("600", recorded.frames);
        // The clicks are in the recording: frames with the button down, and the run was started by them.
        var frames = File.ReadLines(file).Where(l => l.StartsWith("f ", StringComparison.Ordinal)).ToList();
        Assert.Contains(frames, l => l.Split(' ')[4] == "1");
        Assert.Contains(File.ReadLines(Path.Combine(dir, "data", "game.log")), l => l.EndsWith("[INFO] Gate", StringComparison.Ordinal));

        var replay = Crowdmerge.Run(new[] { "--replay", file }, TimeSpan.FromMinutes(2));
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(recorded, Parse(ReplayLine, replay));
    }
}
