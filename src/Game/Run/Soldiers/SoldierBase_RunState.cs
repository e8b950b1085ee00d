using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>
/// Running with the crowd. Entering turns the runner to face the crowd's heading and shows its weapon.
/// The reactions to contacts are parts of their own: the capture of free soldiers
/// (<see cref="OnCapture"/>) and the road objects (<see cref="OnRoadObject"/>), each implemented in
/// another file of this partial class.
/// </summary>
public partial class SoldierBase_RunState : SoldierBaseState
{
    public override void EnterState(SoldierBase s)
    {
        s.stateE = SoldierState.Run;
        s.ResetAllTriggerAnim();
        s.SetAnimTrigger(SoldierAnim.RunHash);
        // Runners live under the crowd's container, which turns along the road: face its heading.
        if (s.transform.localEulerAngles.Y != 0f)
            s.transform.TweenLocalRotate(Vector3.Zero, 0.25f).SetEase(Ease.Linear);
        s.ShowWeapon(true);
    }

    public override void UpdateState(SoldierBase s) { }

    public override void OnCollisionEnterState(SoldierBase s, Collision other) => OnCapture(s, other);

    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }

    public override void OnTriggerEnterState(SoldierBase s, Collider other) => OnRoadObject(s, other);

    /// <summary>A runner touched another body: joins a free soldier to the crowd.</summary>
    private partial void OnCapture(SoldierBase s, Collision other);

    /// <summary>A runner entered a road trigger (gate, trap, jump, key...).</summary>
    private partial void OnRoadObject(SoldierBase s, Collider other);
}
