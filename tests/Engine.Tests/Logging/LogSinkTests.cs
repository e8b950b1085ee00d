/*
 * Exercises log sinks against real files: rotation by size, escaping of control characters,
 * refusal of a FIFO, and behaviour when the disk is full or a sink throws. xUnit builds a new
 * instance for each test, so the constructor and Dispose give each one its own temporary folder.
 * Time comes from a manual wall clock, which makes the stamps exact and lets a test step past the
 * retry delay. Write failures are gathered through report callbacks, so a test can check how many
 * reports were made as well as their text.
 */
using System.Runtime.InteropServices;
using Engine;

namespace Engine.Tests.Logging;

/// <summary>A fact that needs Linux's always-full device to stand in for a full disk.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public const string Device = "/dev/full";
    /// <summary>
    /// Skip is set while the attribute is constructed, so xUnit reports the test as skipped where
    /// the device does not exist.
    /// </summary>
    public FullDiskFactAttribute() { if (!File.Exists(Device)) Skip = "needs " + Device; }
}

public sealed class LogSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-log-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock _wall = new(new DateTime(2026, 12, 22, 12, 0, 0));

    public LogSinkTests() { Directory.CreateDirectory(_dir); }

    /// <summary>
    /// A folder that cannot be removed is left behind rather than failing the test; exceptions
    /// other than IOException still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private string LogPath => Path.Combine(_dir, "game.log");

    [Fact]
    public void TheFileIsRotatedAtItsSizeKeepingOneOldCopy()
    {
        const long max = 4096;
        using (var sink = new FileLogSink(LogPath, _wall, max))
            for (int i = 0; i < 400; i++) sink.Write(LogLevel.Info, $"line {i:D4} " + new string('x', 40));

        Assert.Equal(new[] { "game.log", "game.log.1" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(LogPath).Length, 1, max);
        // A rotated file stops less than one line short of the limit: 49 lines of 82 bytes make
        // 4018, within the 200-byte margin.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, max - 200, max);
        var current = File.ReadAllLines(LogPath);
        var old = File.ReadAllLines(LogPath + ".1");
        Assert.EndsWith("[INFO] line 0399 " + new string('x', 40), current[^1]);
        // The old copy ends where the current file begins: nothing between them was lost.
        int lastOld = int.Parse(old[^1].Split(' ')[4]);
        // Split at spaces, a line gives date, time, level, the word "line" and then its number at
        // index 4.
        int firstNew = int.Parse(current[0].Split(' ')[4]);
        Assert.Equal(lastOld + 1, firstNew);
    }

    [Fact]
    public void AFileAlreadyPastTheSizeIsRotatedWhenOpened()
    {
        // With its line feed this is 5001 bytes, over the 4096 limit, so opening the sink must
        // move it over the older copy.
        File.WriteAllText(LogPath, new string('o', 5000) + "\n");
        File.WriteAllText(LogPath + ".1", "older still\n");
        using (var sink = new FileLogSink(LogPath, _wall, 4096))
            sink.Write(LogLevel.Warning, "fresh");
        Assert.Equal(new[] { "2026-12-22 12:00:00.000 [WARN] fresh" }, File.ReadAllLines(LogPath));
        Assert.Equal(5001, new FileInfo(LogPath + ".1").Length);
    }

    [FullDiskFact]
    public void AFullDiskStopsTheFileLogWithOneLineAndNothingThrows()
    {
        var reports = new List<string>();
        var sink = new FileLogSink(FullDiskFactAttribute.Device, _wall) { failureReport = reports.Add };
        for (int i = 0; i < 50; i++) sink.Write(LogLevel.Error, "the error handler logs again " + i);
        sink.Dispose();
        Assert.True(sink.failed);
        var report = Assert.Single(reports);
        Assert.Contains("cannot write the log file /dev/full", report);
    }

    [FullDiskFact]
    public void AfterAFullDiskTheFileLogWritesAgainOnceThereIsRoomAndCountsWhatItLost()
    {
        // The log file stands on a full disk (a link to /dev/full) until the link makes way for a file.
        File.CreateSymbolicLink(LogPath, FullDiskFactAttribute.Device);
        var reports = new List<string>();
        using var sink = new FileLogSink(LogPath, _wall) { failureReport = reports.Add };
        sink.Write(LogLevel.Error, "lost one");
        sink.Write(LogLevel.Error, "lost two");
        Assert.True(sink.failed);
        File.Delete(LogPath);
        // The clock moves 1 s here and 2 s further down, which gives the 12:00:03 stamps. This
        // first step is shorter than the retry delay, so the write is merely counted as lost.
        _wall.Now = _wall.Now.AddSeconds(FileLogSink.RetrySeconds / 2);
        sink.Write(LogLevel.Info, "lost three: too soon to try again");
        Assert.False(File.Exists(LogPath));

        _wall.Now = _wall.Now.AddSeconds(FileLogSink.RetrySeconds);
        sink.Write(LogLevel.Info, "back");

        Assert.False(sink.failed);
        Assert.Equal(new[]
        {
            "2026-12-22 12:00:03.000 [WARN] log: writing again; 3 line(s) could not be written",
            "2026-12-22 12:00:03.000 [INFO] back",
        }, File.ReadAllLines(LogPath));
        Assert.Single(reports);
    }

    [Fact]
    public void ControlCharactersInAMessageAreWrittenAsEscapesAndTabsAndLineFeedsStay()
    {
        using (var sink = new FileLogSink(LogPath, _wall))
            sink.Write(LogLevel.Error, "geo\0ip \u001b[31mred\r\tnext\nline \u007f\u0085 ok 中");
        Assert.Equal("2026-12-22 12:00:00.000 [ERROR] geo\\u0000ip \\u001b[31mred\\u000d\tnext\nline \\u007f\\u0085 ok 中\n",
            File.ReadAllText(LogPath));
        // OneLine escapes the line feed too, which the file form above leaves in place.
        Assert.Equal("a\\u000ab", LogText.OneLine("a\nb"));
        string plain = "nothing to escape\n";
        // Same compares references: text with nothing to escape must come back as the same string,
        // not as a copy.
        Assert.Same(plain, LogText.Escape(plain));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void AFifoInPlaceOfTheLogIsRefusedAtOnceInsteadOfWaitingForAReader()
    {
        // The mode is parsed from octal text because C# has no octal literals. Opening a FIFO for
        // writing normally blocks until a reader appears, so a missing check would hang this test.
        Assert.Equal(0, mkfifo(LogPath, Convert.ToUInt32("644", 8)));
        var e = Assert.Throws<IOException>(() => new FileLogSink(LogPath, _wall));
        Assert.Contains("is a FIFO, not a regular file", e.Message);
    }

    private sealed class BrokenSink : ILogSink
    {
        public int calls;
        /// <summary>
        /// The call is counted before the throw, so the failed attempt itself is included.
        /// </summary>
        public void Write(LogLevel level, string message) { calls++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void ASinkThatThrowsIsTakenOffTheLogAndTheOthersGoOn()
    {
        var log = new Log();
        var reports = new List<string>();
        log.sinkFailureReport = reports.Add;
        var broken = new BrokenSink();
        var kept = new MemoryLogSink();
        log.AddSink(broken);
        log.AddSink(kept);
        for (int i = 0; i < 5; i++) log.Error("line " + i);
        // The first exception removes the sink, so it sees one of the five lines, while the sink
        // added after it receives that same line and the other four.
        Assert.Equal(1, broken.calls);
        Assert.Equal(5, kept.Lines.Count);
        Assert.Equal("log: BrokenSink failed and no longer receives lines: IOException: No space left on device", Assert.Single(reports));
    }

    private sealed class ThrowsEveryFrame : Behaviour
    {
        public int updates;
        protected override void Update() { updates++; throw new InvalidOperationException("broken"); }
    }

    [FullDiskFact]
    public void WithTheLogFileOnAFullDiskTheGameAndItsSavesGoOn()
    {
        var reports = new List<string>();
        using var file = new FileLogSink(FullDiskFactAttribute.Device, _wall) { failureReport = reports.Add };
        // The preferences are an argument of the host's constructor, so they need a log that
        // exists before the host does.
        var bootLog = new Log();
        var prefs = PreferenceStore.Open(Path.Combine(_dir, "prefs.json"), bootLog, _wall);
        using var host = new EngineHost(wallClock: _wall, prefs: prefs);
        host.Log.AddSink(file);
        var bad = host.CreateObject("Broken").AddComponent<ThrowsEveryFrame>();
        host.RunFrames(30);
        host.Prefs.SetInt("gold", 120);
        Assert.True(host.Prefs.Save());
        // An exception in Update must not switch the component off: it runs in all 30 frames.
        Assert.Equal(30, bad.updates);
        Assert.Single(reports);
        Assert.Contains("\"gold\"", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }
}
