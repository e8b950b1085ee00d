/*
 * Registers a system from inside a running system and checks, through a list of labelled runs, in
 * which frame and order each one ran.
 */
using Engine;

namespace Engine.Tests.Core;

public class SystemTests
{
    [Fact]
    public void ASystemAddedWhileSystemsRunJoinsAfterThePassAndNothingRunsTwice()
    {
        using var host = new EngineHost();
        var runs = new List<string>();
        // Limits the registration to the first frame; otherwise frame 2 would add a second "early"
        // system.
        bool added = false;
        host.AddSystem(SystemPhase.PostUpdate, 40, () => runs.Add($"late {host.Time.frameCount}"));
        host.AddSystem(SystemPhase.PostUpdate, 30, () =>
        {
            runs.Add($"adder {host.Time.frameCount}");
            if (added) return;
            added = true;
            // Sorts before the running system: it must not shift the pass onto this system again.
            host.AddSystem(SystemPhase.PostUpdate, 5, () => runs.Add($"early {host.Time.frameCount}"));
        });
        host.RunFrames(2);
        Assert.Equal(new[] { "adder 1", "late 1", "early 2", "adder 2", "late 2" }, runs);
    }
}
