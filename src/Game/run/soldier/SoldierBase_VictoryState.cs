/*
 * Plays the victory animation on a living soldier and swings it round: EnterState prepares it
 * once, then UpdateState turns it a little further each frame.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Run;

/// <summary>Cheering after the battle, turning to face the camera. The dead keep their death pose.</summary>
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
        // Starting from one fixed heading makes the soldiers swing round alike, whichever way the
        // battle left them.
        s.transform.rotation = Quaternion.Identity;
        s.Host.Log.Info("VictoryState");
    }

    public override void UpdateState(SoldierBase s)
    {
        if (!s.isAlive) return;
        var t = s.transform;
        // Each frame covers a share of the angle left: 10 % at 0.02 s. The cap stops frames over
        // 0.2 s from overshooting.
        t.rotation = Quaternion.Slerp(t.rotation, FaceCamera, MathF.Min(1f, 5f * s.Host.Time.deltaTime));
    }

    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
