using Engine;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>
/// A runner lost on the road (trap, fall, blast, a gate that takes soldiers). Entering marks the state;
/// taking the runner out of the crowd by its <see cref="SoldierBase.dieType"/> is
/// <see cref="RemoveFromCrowd"/>, implemented with the crowd in another file of this partial class.
/// </summary>
public partial class SoldierBase_DieRunState : SoldierBaseState
{
    public override void EnterState(SoldierBase s)
    {
        s.stateE = SoldierState.DieRun;
        RemoveFromCrowd(s);
    }

    /// <summary>Detaches the runner, drops it from the live crowd and plays its death by <c>dieType</c>.</summary>
    private partial void RemoveFromCrowd(SoldierBase s);

    public override void UpdateState(SoldierBase s) { }
    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
