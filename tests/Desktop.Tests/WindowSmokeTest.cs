namespace Desktop.Tests;

/// <summary>Opens the real window under a virtual X server, draws 240 frames and checks the screenshot.</summary>
public class WindowSmokeTest
{
    [Fact]
    public void WindowDrawsAndScreenshotIsNotBlank()
    {
        var dir = Crowdmerge.TempDir("window");
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");
        var args = new[] { "--data-dir", data, "--frames", "240", "--screenshot", shot };
        var r = Crowdmerge.RunInWindow(args, TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r.Stderr}");
        Assert.Contains("First frame drawn", File.ReadAllText(Path.Combine(data, "game.log")));

        var (colours, _) = WindowShot.Read(shot);
        var distinct = new HashSet<int>();
        for (int i = 0; i < colours.Length; i++) distinct.Add(colours[i].R << 16 | colours[i].G << 8 | colours[i].B);
        Assert.True(distinct.Count >= 32, $"the screenshot has only {distinct.Count} colours");
    }

    /// <summary>
    /// The shapes' meshes and shaders are made only once something is drawn with them; the road screen must
    /// still show its 3D scene. Where no UI lies (a band of rows between the round buttons and the crowd's
    /// label), a screen with only the sky would have rows of one colour each.
    /// </summary>
    [Fact]
    public void TheRoadScreenDrawsItsShapes()
    {
        var dir = Crowdmerge.TempDir("window-shapes");
        var shot = Path.Combine(dir, "shot.png");
        var args = new[] { "--data-dir", Path.Combine(dir, "data"), "--scene", "Main", "--frames", "90", "--screenshot", shot };
        var r = Crowdmerge.RunInWindow(args, TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        var (colours, width) = WindowShot.Read(shot);
        int mixedRows = 0;
        for (int y = 380; y < 480; y++)
        {
            var row = new HashSet<int>();
            for (int x = 0; x < width; x++)
            {
                var c = colours[y * width + x];
                row.Add(c.R << 16 | c.G << 8 | c.B);
            }
            if (row.Count >= 8) mixedRows++;
        }
        Assert.True(mixedRows >= 90, $"only {mixedRows} of 100 rows show more than the sky");
    }
}
