using System.Collections;
using Engine;

namespace Game.Core;

/// <summary>Runs a callback after a delay of game time, as a routine of a host component.</summary>
public static class Timer
{
    public delegate void Task();

    /// <summary>The host of the most recent <see cref="Schedule"/> call.</summary>
    public static Behaviour? behaviour;

    /// <summary>
    /// Runs <paramref name="task"/> after <paramref name="delay"/> seconds of game time. A zero delay runs
    /// it at once; otherwise it resumes in a later frame, and never runs if the host is disabled,
    /// deactivated or destroyed first.
    /// </summary>
    public static void Schedule(Behaviour host, float delay, Task task)
    {
        behaviour = host;
        if (delay == 0)
        {
            task();
            return;
        }
        host.StartRoutine(Delayed(delay, task));
    }

    private static IEnumerator Delayed(float delay, Task task)
    {
        yield return new WaitForSeconds(delay);
        task();
    }
}
