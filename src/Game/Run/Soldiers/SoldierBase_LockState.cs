/*
 * Plays idle and ignores updates, collisions and triggers, so a runner switched here stops
 * capturing free soldiers and reacting to road objects; nothing here leaves the state.
 */
using Engine;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>Held still at the end of the road before being placed on the arena.</summary>
public partial class SoldierBase_LockState : SoldierBaseState
{
    public override void EnterState(SoldierBase s)
    {
        s.stateE = SoldierState.Lock;
        // Cleared before idle is set, so a run or attack trigger still pending cannot fire
        // afterwards.
        s.ResetAllTriggerAnim();
        s.SetAnimTrigger(SoldierAnim.IdleHash);
    }

    public override void UpdateState(SoldierBase s) { }
    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
