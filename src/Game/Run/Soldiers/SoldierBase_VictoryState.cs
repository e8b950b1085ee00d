using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>
/// Cheering after the battle, turning to face the camera. The turn is measured in the arena's frame, as the
/// soldiers' facing on entering it is, so that winners in a turned arena face the camera too; with no arena
/// the world frame serves. The dead keep their death pose.
/// </summary>
public partial class SoldierBase_VictoryState : SoldierBaseState
{
    private static readonly Quaternion FaceCamera = Quat.Euler(0f, 180f, 0f);

    public override void EnterState(SoldierBase s)
    {
        if (!s.isAlive) return;
        if (s.canvasHealth != null) s.canvasHealth.SetActive(false);
        s.stateE = SoldierState.victory;
        s.ResetAllTriggerAnim();
        s.SetAnimTrigger(SoldierAnim.VictoryHash);
        s.transform.rotation = ArenaFrame();
        s.Host.Log.Info("VictoryState");
    }

    public override void UpdateState(SoldierBase s)
    {
        if (!s.isAlive) return;
        var t = s.transform;
        t.rotation = Quaternion.Slerp(t.rotation, ArenaFrame() * FaceCamera, MathF.Min(1f, 5f * s.Host.Time.deltaTime));
    }

    private static Quaternion ArenaFrame() => Arena.Exists ? Arena.ins!.transform.rotation : Quaternion.Identity;

    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
