using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The real window as the desktop sees it, under a virtual X server of a landscape monitor: icon, class, full screen, placement.</summary>
public class WindowDesktopTest
{
    // Reads the window's class and icon sizes, takes a screenshot (F12) in the window, presses F11 and takes
    // another, clicks the start button where full screen shows it and takes a third, then leaves full screen
    // with Alt+Enter and takes a fourth. "$@" is the program and its arguments.
    private const string Script = """
        "$@" & pid=$!
        wid=$(xdotool search --sync --name '^Crowd Merge$' | head -1)
        xdotool windowfocus --sync "$wid"
        shot() { n=$(ls "$DATA"/screenshot*.png 2>/dev/null | wc -l); xdotool keydown F12; sleep 0.15; xdotool keyup F12
                 for i in $(seq 50); do [ "$(ls "$DATA"/screenshot*.png 2>/dev/null | wc -l)" -gt "$n" ] && break; sleep 0.1; done; }
        sleep 4
        xprop -id "$wid" WM_CLASS > "$DATA/../xprop.txt"
        xprop -id "$wid" _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)' >> "$DATA/../xprop.txt"
        shot
        xdotool keydown F11; sleep 0.15; xdotool keyup F11; sleep 1.5
        shot
        xdotool mousemove 880 930 mousedown 1 sleep 0.15 mouseup 1; sleep 1.5
        shot
        xdotool keydown alt keydown Return; sleep 0.15; xdotool keyup Return keyup alt; sleep 1.5
        shot
        kill -TERM $pid
        wait $pid
        """;

    private static Crowdmerge.Result RunUnder(string script, string data, params string[] args) =>
        RunOn("-screen 0 1920x1080x24", script, data, args);

    private static Crowdmerge.Result RunOn(string server, string script, string data, params string[] args)
    {
        var xvfb = Crowdmerge.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is missing: install the xvfb and xauth packages (bash scripts/test.sh does this when run as root)");
        var wrapperArgs = script.Length == 0
            ? new[] { "-a", "-s", server }
            : new[] { "-a", "-s", server, "sh", "-c", script, "sh" };
        var env = new Dictionary<string, string?> { ["DATA"] = data };
        var all = args.Concat(new[] { "--data-dir", data }).ToArray();
        var r = Crowdmerge.Run(all, TimeSpan.FromMinutes(2), xvfb, wrapperArgs, env);
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start"))
            r = Crowdmerge.Run(all, TimeSpan.FromMinutes(2), xvfb, wrapperArgs, env); // another X server took the display number
        return r;
    }

    // The start button's green, deep enough for its white text, from its lit top to its darker foot.
    private static bool Green(Color c) => c.G > 80 && c.G > c.R + 50 && c.G > c.B + 30;

    [Fact]
    public void TheWindowHasTheIconAndTheMenusClassAndTogglesAPortraitFullScreen()
    {
        Assert.True(Crowdmerge.FindOnPath("xdotool") != null, "xdotool is missing: install the xdotool package (bash scripts/test.sh does this when run as root)");
        Assert.True(Crowdmerge.FindOnPath("xprop") != null, "xprop is missing: install the x11-utils package (bash scripts/test.sh does this when run as root)");
        var dir = Crowdmerge.TempDir("desktop");
        var data = Path.Combine(dir, "data");
        var r = RunUnder(Script, data, "--scene", "Main");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        // The class the menu entry names, and the icon at every size the window was given.
        var xprop = File.ReadAllText(Path.Combine(dir, "xprop.txt"));
        var desktopFile = File.ReadAllLines(Path.Combine(Crowdmerge.RepoRoot, "packaging", "crowdmerge.desktop"));
        var wmClass = desktopFile.Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        Assert.Contains($"WM_CLASS(STRING) = \"{wmClass}\", \"{wmClass}\"", xprop);
        foreach (int size in GameIcon.WindowSizes) Assert.Contains($"Icon ({size} x {size})", xprop);

        var shots = Directory.GetFiles(data, "screenshot*.png").Order().ToArray();
        Assert.Equal(4, shots.Length);
        WindowShot.Read(shots[0]); // the window: 540 x 960
        var (full, width) = WindowShot.Read(shots[1], 1920, 1080);
        // The portrait game in the middle, 608 pixels wide; the sides are the same picture, darker.
        double Light(int x0, int x1) =>
            Enumerable.Range(0, 1080).Where(y => y % 8 == 0).SelectMany(y => Enumerable.Range(x0, x1 - x0).Where(x => x % 8 == 0).Select(x => full[y * width + x]))
                .Average(c => c.R + c.G + c.B);
        double middle = Light(656, 1264), left = Light(0, 600), right = Light(1320, 1920);
        Assert.True(left < middle * 0.6 && right < middle * 0.6, $"sides {left:0} and {right:0} against the middle {middle:0}");
        Assert.True(left > 10 && right > 10, "the sides are not filled");
        // The start button is where full screen shows it, and a click there starts the run.
        Assert.True(Green(full[930 * width + 880]), "no start button at (880, 930) in full screen");
        var (started, _) = WindowShot.Read(shots[2], 1920, 1080);
        Assert.False(Green(started[930 * width + 880]), "the click in full screen did not reach the start button");
        WindowShot.Read(shots[3]); // back in the window

        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("Window: full screen", log);
        Assert.Contains("Window: back from full screen", log);
        var placement = WindowPlacement.Parse(File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)));
        Assert.NotNull(placement);
        Assert.Equal((540, 960, false), (placement.width, placement.height, placement.fullscreen));
    }

    [Fact]
    public void TheNextStartOpensTheWindowWhereItWasLeftAndFullScreenIfItWas()
    {
        var dir = Crowdmerge.TempDir("placed");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), """{"x":200,"y":40,"width":600,"height":900,"fullscreen":false}""");
        var shot = Path.Combine(dir, "placed.png");
        var r = RunUnder("", data, "--frames", "30", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        WindowShot.Read(shot, 600, 900);
        Assert.Contains("Window: opened as it was left, 600x900 at (200, 40)", File.ReadAllText(Path.Combine(data, "game.log")));

        File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), """{"x":200,"y":40,"width":600,"height":900,"fullscreen":true}""");
        r = RunUnder("", data, "--frames", "30", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        WindowShot.Read(shot, 1920, 1080);
        // Leaving in full screen keeps the window's own place for when it comes back.
        var placement = WindowPlacement.Parse(File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)));
        Assert.Equal("600x900 at (200, 40), full screen", placement?.ToString());

        File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), "{ damaged");
        r = RunUnder("", data, "--frames", "30", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        WindowShot.Read(shot, 540, 960);
    }

    [Fact]
    public void OnAMonitorScaledTo200PercentTheWindowOpensWithTwiceThePixels()
    {
        Assert.True(Crowdmerge.FindOnPath("xprop") != null, "xprop is missing: install the x11-utils package (bash scripts/test.sh does this when run as root)");
        var dir = Crowdmerge.TempDir("scaled");
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "scaled.png");
        // The desktop's scale as desktops publish it: the X resources' Xft.dpi (192 = 200 %). The server is
        // kept from resetting, which would drop the setting, between xprop and the game.
        const string SetScale = "xprop -root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER \"Xft.dpi:\t192\n\" && \"$@\"";
        var r = RunOn("-noreset -screen 0 2160x3840x24", SetScale, data, "--frames", "30", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("Window: the monitor is scaled 2x; the window opens at 1080x1920", File.ReadAllText(Path.Combine(data, "game.log")));
        var (pixels, _) = WindowShot.Read(shot, 1080, 1920);
        // The frame fills the window's pixels (the splash's white card), with no blank band.
        Assert.True(pixels[1900 * 1080 + 1070].R > 200 && pixels[10 * 1080 + 10].R > 200, "the screenshot is not the whole window");
    }
}
