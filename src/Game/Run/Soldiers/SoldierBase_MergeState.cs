using Engine;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>Standing in an arena cell, waiting to be dragged or merged; the body collider is off.</summary>
public partial class SoldierBase_MergeState : SoldierBaseState
{
    public override void EnterState(SoldierBase s)
    {
        s.stateE = SoldierState.Merge;
        if (s.col != null) s.col.enabled = false;
        s.ResetAllTriggerAnim();
        s.SetAnimTrigger(SoldierAnim.IdleHash);
    }

    public override void UpdateState(SoldierBase s) { }
    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
