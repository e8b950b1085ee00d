/*
 * Checks how the window's saved place is read from JSON, stored in a folder, fitted onto a monitor
 * and scaled, and how wide the game is drawn in full screen. The tests call the placement code
 * directly and open no window. Those that touch the disk make a temporary folder and a log with a
 * memory sink, so that warnings can be counted as well as results compared. Placements are
 * compared through their text form, which holds position, size and the full screen mark in one
 * string.
 */
using Engine;

namespace Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData("""{"x":10,"y":20,"width":540,"height":960,"fullscreen":true}""", "540x960 at (10, 20), full screen")]
    [InlineData("""{"x":-1900,"y":0,"width":800,"height":600}""", "800x600 at (-1900, 0)")]
    [InlineData("""{"height":960,"width":540,"y":5,"x":6,"other":"kept for later"}""", "540x960 at (6, 5)")]
    [InlineData("", null)]
    [InlineData("{", null)]
    [InlineData("""{"x":10,"y":20,"width":540,"height":9""", null)] // cut short
    [InlineData("[10,20,540,960]", null)]
    [InlineData("""{"x":10,"y":20,"width":540}""", null)]
    [InlineData("""{"x":10,"y":20,"width":"540","height":960}""", null)]
    [InlineData("""{"x":10.5,"y":20,"width":540,"height":960}""", null)]
    [InlineData("""{"x":10,"y":20,"width":0,"height":960}""", null)]
    [InlineData("""{"x":10,"y":20,"width":540,"height":99999}""", null)]
    [InlineData("""{"x":10,"y":2147483647,"width":540,"height":960}""", null)]
    [InlineData("""{"x":10,"y":20,"width":540,"height":960,"fullscreen":"yes"}""", null)]
    [InlineData("\0\0\0\0", null)]
    public void OnlyAWholePlacementInRangeIsTaken(string text, string? placement)
    {
        // A refused text parses to null, and `?.` carries that null through to match the expected
        // null. A missing "fullscreen" reads as false, while one of the wrong type refuses the
        // whole placement.
        Assert.Equal(placement, WindowPlacement.Parse(text)?.ToString());
    }

    [Fact]
    public void ASavedPlacementIsReadBackAndADamagedFileIsIgnoredWithOneWarning()
    {
        var dir = Crowdmerge.TempDir("placement");
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        Assert.Null(WindowPlacement.Load(dir, log));
        Assert.Empty(lines.Messages(LogLevel.Warning)); // no file yet is not a fault

        new WindowPlacement { x = 100, y = 50, width = 600, height = 1000, fullscreen = true }.Save(dir, log);
        // This save also turns full screen off, so the text expected below shows that nothing of
        // the first save is left over.
        new WindowPlacement { x = 120, y = 40, width = 540, height = 960 }.Save(dir, log); // replaces the first
        Assert.Equal("540x960 at (120, 40)", WindowPlacement.Load(dir, log)?.ToString());
        // The placement file must be alone in the folder: a temporary file left behind by a save
        // would fail here.
        Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));

        File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), """{"x":120,"y":40,"wid""");
        Assert.Null(WindowPlacement.Load(dir, log));
        // The sink has gathered warnings since the start of the test, so a single one also means
        // that both saves and the good load were silent.
        Assert.Contains(WindowPlacement.FileName, Assert.Single(lines.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// Returns 0 on success; .NET has no call of its own for making a FIFO here, so it comes from
    /// the C library.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AFifoOrAnEndlessDeviceInPlaceOfThePlacementIsPassedOverWithOneWarning(bool fifo)
    {
        var dir = Crowdmerge.TempDir("placement-odd");
        var path = Path.Combine(dir, WindowPlacement.FileName);
        // C# has no octal literals, so the mode is converted from text: 644 in base 8 is 420.
        if (fifo) Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));
        else File.CreateSymbolicLink(path, "/dev/zero");
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // Opening a FIFO with no writer can block, and /dev/zero never ends. The load therefore
        // runs on another thread against a 10 s delay, and a hang fails the test instead of
        // stalling it.
        var load = Task.Run(() => WindowPlacement.Load(dir, log));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Null(await load);
        Assert.Contains("not a regular file", Assert.Single(lines.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenLeavesTheOldFileAndSaysSo()
    {
        var dir = Crowdmerge.TempDir("placement-ro");
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        new WindowPlacement { x = 1, y = 2, width = 540, height = 960 }.Save(dir, log);
        // A folder where the temporary file would go: the write fails before the rename.
        Directory.CreateDirectory(Path.Combine(dir, WindowPlacement.FileName + ".tmp"));
        new WindowPlacement { x = 9, y = 9, width = 700, height = 700 }.Save(dir, log);
        Assert.Equal("540x960 at (1, 2)", WindowPlacement.Load(dir, log)?.ToString());
        // The failed save does not throw; it shows as this one warning.
        Assert.Contains("cannot save", Assert.Single(lines.Messages(LogLevel.Warning)));
    }

    [Theory]
    // monitor at (0, 0) 1920 x 1080 unless given
    [InlineData(100, 50, 540, 960, 0, 0, 1920, 1080, "540x960 at (100, 50)")]
    [InlineData(3000, 50, 540, 960, 0, 0, 1920, 1080, "540x960 at (1380, 50)")] // left on a monitor unplugged since
    [InlineData(-700, -300, 540, 960, 0, 0, 1920, 1080, "540x960 at (0, 0)")]
    [InlineData(100, 500, 540, 960, 0, 0, 1920, 1080, "540x960 at (100, 120)")]
    [InlineData(0, 0, 1080, 1920, 0, 0, 1920, 1080, "1080x1080 at (0, 0)")] // taller than the monitor
    [InlineData(1950, 10, 540, 960, 1920, 0, 1280, 1024, "540x960 at (1950, 10)")] // on a second monitor
    [InlineData(100, 50, 540, 960, 0, 0, 0, 0, "540x960 at (100, 50)")] // no monitor known: as saved
    public void APlacementIsBroughtOntoTheMonitor(int x, int y, int w, int h, int mx, int my, int mw, int mh, string expected)
    {
        // A place past the right or bottom edge is pulled back until the window fits: 1920 - 540 =
        // 1380 for x, 1080 - 960 = 120 for y. Size is cut first where it exceeds the monitor, so a
        // height of 1920 becomes 1080 and leaves y at 0.
        var p = new WindowPlacement { x = x, y = y, width = w, height = h };
        Assert.Equal(expected, p.FitInto(mx, my, mw, mh).ToString());
    }

    [Theory]
    [InlineData(1f, 540, 960)]
    [InlineData(0f, 540, 960)] // a monitor that reports no scale
    [InlineData(float.NaN, 540, 960)]
    [InlineData(1.25f, 675, 1200)]
    [InlineData(2f, 1080, 1920)]
    [InlineData(9f, 2160, 3840)] // at most 4 times
    public void TheWindowsPixelSizeFollowsTheMonitorsScale(float scale, int width, int height)
    {
        // Zero and NaN count as a scale of 1. At 1.25, 540 x 960 becomes 675 x 1200; 9 is held to
        // 4, giving 2160 x 3840.
        Assert.Equal((width, height), WindowPlacement.Scaled(540, 960, scale));
    }

    [Theory]
    [InlineData(1920, 1080, true, 608, 1080)]
    [InlineData(1920, 1080, false, 1920, 1080)] // a wide window out of full screen keeps its width
    [InlineData(1080, 1920, true, 1080, 1920)] // a portrait monitor: the whole screen
    [InlineData(2560, 1440, true, 810, 1440)]
    [InlineData(500, 1000, true, 500, 1000)]
    public void FullScreenGivesTheGameItsPortraitShape(int w, int h, bool full, int gw, int gh)
    {
        // The full screen width is 9/16 of the height: 1080 gives 607.5, rounded to 608. For 500 x
        // 1000 that would be 562.5, more than the screen has, so the full 500 is kept.
        Assert.Equal((gw, gh), PortraitFrame.GameSize(w, h, full));
    }
}
