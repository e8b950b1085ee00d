using System.Threading;

namespace Desktop;

/// <summary>
/// Gives the frame loop a few seconds to answer a quit request (stop, save, close). A loop that does not
/// answer in time (stuck in a start-up that never ends, say) is not waited for: the watchdog says so and
/// ends the process, so a request to quit always ends it.
/// </summary>
public sealed class QuitWatchdog
{
    private readonly ManualResetEventSlim _answered = new();
    private readonly TimeSpan _grace;
    private readonly Action<string> _say;
    private readonly Action<int> _exit;
    private int _started;

    /// <param name="grace">How long the loop has to answer.</param>
    /// <param name="say">Told the one line that explains the forced stop.</param>
    /// <param name="exit">Ends the process with the code it is given.</param>
    public QuitWatchdog(TimeSpan grace, Action<string> say, Action<int> exit)
    {
        _grace = grace;
        _say = say;
        _exit = exit;
    }

    /// <summary>A quit was asked for: starts the wait (once; later requests add nothing).</summary>
    public void Requested()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        new Thread(Watch) { IsBackground = true, Name = "quit watchdog" }.Start();
    }

    /// <summary>The loop has stopped: what follows (the quit save) is not cut short.</summary>
    public void Answered() => _answered.Set();

    private void Watch()
    {
        if (_answered.Wait(_grace)) return;
        _say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"the quit request was not answered within {_grace.TotalSeconds:0.#} s; stopping without the quit save"));
        _exit(1);
    }
}
