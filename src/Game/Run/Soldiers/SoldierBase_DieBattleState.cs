using Engine;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>
/// Killed in battle: the soldier plays its death, stops moving and pushing, and stays where it fell.
/// Whether the death ends the battle is <see cref="DecideBattle"/>, implemented with the battle in
/// another file of this partial class.
/// </summary>
public partial class SoldierBase_DieBattleState : SoldierBaseState
{
    public override void EnterState(SoldierBase s)
    {
        s.stateE = SoldierState.DieBattle;
        if (s.canvasHealth != null) s.canvasHealth.SetActive(false);
        s.ResetAllTriggerAnim();
        s.SetAnimTrigger(SoldierAnim.DieHash);
        if (s.rb != null) s.rb.isKinematic = true;
        if (s.agent != null)
        {
            s.agent.radius = 0f;
            s.agent.speed = 0f;
            s.agent.turnSpeed = 0f;
        }
        if (s.fTrans != null) s.fTrans.target = null;
        DecideBattle(s);
    }

    /// <summary>Loses the level when the player has no living soldier left, wins it when no enemy lives.</summary>
    private partial void DecideBattle(SoldierBase s);

    public override void UpdateState(SoldierBase s) { }
    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
