/*
 * Tests QuitWatchdog at two levels. The first test drives the class directly with a short grace
 * and callbacks that record the message and exit code instead of ending the process. The second
 * starts the real program, blocks its frame loop on a FIFO, sends SIGTERM and checks exit code,
 * timing and message.
 */
using System.Threading;

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The few seconds a quit request gives the frame loop before the process ends without it.</summary>
public class QuitWatchdogTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, null)]
    public void AQuitTheLoopDoesNotAnswerEndsTheProcessWithOne(bool loopAnswers, int? expectedExit)
    {
        var said = new List<string>();
        int? exit = null;
        using var exited = new ManualResetEventSlim();
        // The callbacks may run on another thread: the message list is locked, and the exit code
        // is stored before the event is set, so a successful wait sees it.
        var dog = new QuitWatchdog(TimeSpan.FromMilliseconds(300), t => { lock (said) said.Add(t); },
            code => { exit = code; exited.Set(); });

        dog.Requested();
        dog.Requested(); // a second request starts no second wait
        if (loopAnswers) dog.Answered();

        // Long past the grace: the watchdog has decided by now.
        bool fired = exited.Wait(TimeSpan.FromSeconds(1.5));
        Assert.Equal(expectedExit, exit);
        Assert.Equal(!loopAnswers, fired);
        lock (said)
        {
            // Assert.Single also proves that the doubled request was reported once.
            if (loopAnswers) Assert.Empty(said);
            else Assert.Equal("the quit request was not answered within 0.3 s; stopping without the quit save", Assert.Single(said));
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public void TheRealProgramHeldInAWriteThatNeverEndsStillStopsOnSigterm()
    {
        // The report file asked for is a FIFO that nobody reads: the first level's report line holds the loop.
        var data = Crowdmerge.TempDir("watchdog");
        var fifo = Path.Combine(data, "report.csv");
        // The mode is octal: "644" in base 8 is 420, read and write for the owner and read for
        // others.
        Assert.Equal(0, mkfifo(fifo, Convert.ToUInt32("644", 8)));
        using var run = Crowdmerge.Start(new[] { "--headless", "--autoplay", "--report", fifo, "--data-dir", data });
        var log = Path.Combine(data, "game.log");
        // Also stops waiting if the program exits, so an early crash fails at the assert below
        // instead of using up the minute.
        Assert.True(Crowdmerge.WaitUntil(() => run.HasExited || (File.Exists(log) && ReadShared(log).Contains("autoplay: report ")), TimeSpan.FromSeconds(60)),
            "the first level never ended");
        // Leaves the program time to get from the log line into the blocked write before the
        // signal is sent.
        Thread.Sleep(300);
        Assert.False(run.HasExited, run.Stderr);

        var clock = Stopwatch.StartNew();
        Assert.Equal(0, kill(run.Id, 15));
        var r = run.Wait(TimeSpan.FromSeconds(30));

        Assert.Equal(1, r.ExitCode);
        // The lower bound shows that the grace was really given, the upper one that the process
        // ended soon after it: 2.5 to 8 s for a grace of 3 s.
        Assert.InRange(clock.Elapsed.TotalSeconds, DesktopGame.QuitGraceSeconds - 0.5, DesktopGame.QuitGraceSeconds + 5);
        Assert.Contains("crowdmerge: the quit request was not answered within 3 s; stopping without the quit save", r.Stderr);
    }

    private static string ReadShared(string path)
    {
        // Sharing for read and write lets the log be read while the running program still has it
        // open for writing.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }
}
