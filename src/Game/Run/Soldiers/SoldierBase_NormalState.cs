using Engine;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>Standing idle: the first state of soldiers not spawned by the crowd. Free soldiers on the road carry no weapon.</summary>
public partial class SoldierBase_NormalState : SoldierBaseState
{
    public override void EnterState(SoldierBase s)
    {
        s.ResetAllTriggerAnim();
        s.SetAnimTrigger(SoldierAnim.IdleHash);
        s.stateE = SoldierState.Normal;
        if (s.obj_weapon != null && s.GetComponent<Soldier>() is { isCapture: false }) s.ShowWeapon(false);
    }

    public override void UpdateState(SoldierBase s) { }
    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
