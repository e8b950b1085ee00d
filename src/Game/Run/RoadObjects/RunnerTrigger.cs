using Engine;
using Game.Run.Soldiers;

namespace Game.Run.RoadObjects;

/// <summary>
/// What touching one kind of road trigger does to a runner. The road object kinds list the triggers they
/// make; a runner in the run looks the touched trigger's tag up among them (<see cref="RoadRules"/>).
/// </summary>
public sealed class RunnerTrigger
{
    /// <summary>The tag the trigger objects carry.</summary>
    public readonly string tag;
    private readonly Action<SoldierBase, Collider, Player?> _react;

    public RunnerTrigger(string tag, Action<SoldierBase, Collider, Player?> react)
    {
        this.tag = tag;
        _react = react;
    }

    /// <summary>Runs the reaction of <paramref name="runner"/>, which entered <paramref name="trigger"/>, in the crowd <paramref name="player"/> (if any).</summary>
    public void React(SoldierBase runner, Collider trigger, Player? player) => _react(runner, trigger, player);
}
