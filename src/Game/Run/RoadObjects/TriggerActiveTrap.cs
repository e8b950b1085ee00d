using Engine;

namespace Game.Run.RoadObjects;

/// <summary>
/// A trigger that reveals a hidden road piece ("TriggerActiveHideTrap") or the foot of a ramp up to raised
/// road ("TriggerJumpHigh"); <see cref="ground"/>'s world height is where the ramp lands the runners.
/// </summary>
public sealed class TriggerActiveTrap : Behaviour
{
    public HideTrapBase? Trap;
    public Transform? ground;
}
