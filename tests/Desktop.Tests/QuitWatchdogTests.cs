using System.Threading;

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
            if (loopAnswers) Assert.Empty(said);
            else Assert.Equal("the quit request was not answered within 0.3 s; stopping without the quit save", Assert.Single(said));
        }
    }
}
