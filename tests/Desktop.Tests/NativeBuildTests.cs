using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The README's publish makes one native executable, which has no JIT and no reflection-based JSON: a
/// record read through reflection, or code made at run time, fails there and nowhere else. So the native
/// program is published once and has to play a level headless and draw the road in a window.
/// </summary>
public sealed class NativeBuildTests
{
    private static readonly Lazy<string> Published = new(Publish);

    private static string Publish()
    {
        var output = Crowdmerge.TempDir("native");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(Crowdmerge.RepoRoot, "src", "Desktop"), "-c", "Release", "-o", output, "--nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var binary = Path.Combine(output, "crowdmerge");
        Assert.True(p.ExitCode == 0 && File.Exists(binary), $"the native publish failed (exit {p.ExitCode}):\n{log}\n{stderr.Result}");
        // The native executable holds the program itself: no managed assembly of the game beside it.
        Assert.False(File.Exists(Path.Combine(output, "Game.dll")), "the publish is not native: Game.dll lies beside the program");
        return binary;
    }

    private static (int code, string stderr) Run(string exe, string[] args, string? wrapper = null, string[]? wrapperArgs = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in wrapperArgs ?? Array.Empty<string>()) psi.ArgumentList.Add(a);
        if (wrapper != null) psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(exe)} {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stderr.Result);
    }

    [Fact]
    public void TheNativeProgramPlaysALevelAndKeepsItsRecord()
    {
        var dir = Crowdmerge.TempDir("native-play");
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "report.csv");
        var (code, stderr) = Run(Published.Value, new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", data, "--report", report });
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        var line = Assert.Single(File.ReadAllLines(report));
        Assert.StartsWith("1,1,", line);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.DoesNotContain("[ERROR]", log);
        // The record written through the generated JSON types reads back at the next start: level 2 is next.
        (code, stderr) = Run(Published.Value, new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", data, "--report", report });
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.StartsWith("2,", File.ReadAllLines(report)[1]);
    }

    [Fact]
    public void TheNativeProgramDrawsTheRoad()
    {
        var xvfb = Crowdmerge.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is missing: install the xvfb and xauth packages (bash scripts/test.sh does this when run as root)");
        var dir = Crowdmerge.TempDir("native-window");
        var shot = Path.Combine(dir, "shot.png");
        var args = new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", "Main", "--frames", "90", "--screenshot", shot };
        var (code, stderr) = Run(Published.Value, args, xvfb, new[] { "-a", "-s", "-screen 0 1080x1920x24" });
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        var (colours, width) = WindowShot.Read(shot);
        var distinct = new HashSet<int>();
        // The road and the scenery below the sky, not just the UI.
        for (int i = 400 * width; i < colours.Length; i++) distinct.Add(colours[i].R << 16 | colours[i].G << 8 | colours[i].B);
        Assert.True(distinct.Count >= 64, $"the lower screen has only {distinct.Count} colours");
    }
}
