/*
 * Starts the game headless over a fresh data folder in which one file has been replaced by a FIFO
 * or a link to /dev/zero. For the files the game can do without, the run must end normally and
 * name the problem in game.log. When game.log itself is the FIFO, the run must stop with exit code
 * 2 and explain itself on stderr.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// The real program over a data folder whose files are not what they should be: a FIFO or a link to an
/// endless device in a file's place must neither hold the start nor fill the memory.
/// </summary>
public class HostileFilesTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public enum Thing { Fifo, EndlessDevice }

    [Theory]
    [InlineData("settings.json", Thing.Fifo, "settings.json (data folder): cannot read")]
    [InlineData("settings.json", Thing.EndlessDevice, "settings.json (data folder): cannot read")]
    [InlineData("analytics.jsonl", Thing.Fifo, "analytics.jsonl")]
    [InlineData("prefs.json", Thing.Fifo, "PreferenceStore: could not read")]
    [InlineData("attribution.id", Thing.Fifo, "attribution.id: cannot read it")]
    public void AFileThatIsNotARegularFileIsPassedOverAndTheGameRuns(string file, Thing thing, string logged)
    {
        var data = Crowdmerge.TempDir("hostile");
        var path = Path.Combine(data, file);
        // C# has no octal literals, so the mode is parsed from base 8: "644" is 420. mkfifo
        // returns 0 on success.
        if (thing == Thing.Fifo) Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));
        else File.CreateSymbolicLink(path, "/dev/zero");
        var clock = Stopwatch.StartNew();

        var r = Crowdmerge.Run(new[] { "--headless", "--frames", "600", "--data-dir", data }, Timeout);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Tighter than the run's own limit, so a start that is held up but finishes still fails.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 30);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains(logged, log);
        Assert.Contains(thing == Thing.Fifo ? "is a FIFO, not a regular file" : "is a character device, not a regular file", log);
        // Shows that the game went on to start its manager after passing the file over.
        Assert.Contains("Start_GameManager_0", log);
    }

    [Fact]
    public void AFifoInPlaceOfTheLogIsRefusedInOneLine()
    {
        var data = Crowdmerge.TempDir("hostile-log");
        Assert.Equal(0, mkfifo(Path.Combine(data, "game.log"), Convert.ToUInt32("644", 8)));

        var r = Crowdmerge.Run(new[] { "--headless", "--frames", "10", "--data-dir", data }, Timeout);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("crowdmerge: cannot write the log in", r.Stderr);
        Assert.Contains("is a FIFO, not a regular file", r.Stderr);
    }
}
