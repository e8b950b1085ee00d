using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.ArenaGrid;
using Game.Core;

namespace Game.Run.Soldiers;

public partial class SoldierBase_FightState
{
    /// <summary>Walking speed of a melee fighter closing in on its target.</summary>
    public const float ApproachSpeed = 1.5f;

    /// <summary>The run animation has been started since the last attack, so it is not restarted every frame.</summary>
    private bool isPlayAnimRun;

    // One look-at per fighter, re-aimed every frame, so turning allocates nothing.
    private Tween? _look;

    private partial void EnterFight(SoldierBase s)
    {
        s.stateE = SoldierState.Fight;
        if (s.canvasHealth != null) s.canvasHealth.SetActive(true);
        s.sliderHealth = s.isEnemy ? s.sliderHealthEnemy : s.sliderhealthSoldier;
        var bar = s.sliderHealth;
        if (bar == null) return;
        bar.gameObject.SetActive(true);
        bar.maxValue = s.health;
        bar.value = s.health;
    }

    private partial void UpdateFight(SoldierBase s)
    {
        var host = s.Host;
        var cam = host.MainCamera;
        if (s.canvasHealth != null && cam != null) s.canvasHealth.transform.rotation = cam.transform.rotation;

        var arena = Arena.ins;
        if (!EngineObject.Alive(arena)) return;
        var opponents = s.isEnemy ? arena!.soldiersInArena : arena!.enemyInArena;
        var target = FindNearestOpponent(s, opponents);
        s.targetAttack = target;
        if (target == null) return;

        float dt = host.Time.deltaTime;
        var targetPos = target.transform.position;
        if (_look == null || !_look.IsActive)
            _look = s.transform.TweenLookAt(targetPos, 5f * dt, AxisConstraint.Y).SetAutoKill(false);
        else
            _look.ChangeEndValue(targetPos);

        if (s.type == SoldierType.Melee)
        {
            float d = Vector3.Distance(s.transform.position, targetPos);
            if (d <= s.rangeAttack_Melee)
            {
                if (s.agent != null) s.agent.speed = 0f;
                if (s.currentTimeAttack >= s.intervalAttack)
                {
                    Strike(s);
                    isPlayAnimRun = false;
                }
                if (!s.isAttackAnim) s.currentTimeAttack += dt;
            }
            else
            {
                if (!isPlayAnimRun)
                {
                    s.ResetAllTriggerAnim();
                    s.SetAnimTrigger(SoldierAnim.RunHash);
                    isPlayAnimRun = true;
                }
                if (s.agent != null) s.agent.speed = ApproachSpeed;
                if (s.fTrans != null) s.fTrans.target = target.transform;
                s.isAttackAnim = false;
                // Held at the interval while walking, so the soldier strikes as soon as it arrives.
                s.currentTimeAttack = s.intervalAttack;
            }
            return;
        }

        // Ranged: fires from where it stands, at any distance.
        if (s.currentTimeAttack >= s.intervalAttack) Strike(s);
        else if (!s.isAttackAnim) s.currentTimeAttack += dt;
    }

    /// <summary>Starts an attack animation and the wait for the next one; the hit lands on the animation's event.</summary>
    private static void Strike(SoldierBase s)
    {
        s.ResetAllTriggerAnim();
        s.SetAnimTrigger(SoldierAnim.AttackHash);
        s.isAttackAnim = true;
        s.currentTimeAttack = 0f;
    }

    /// <summary>
    /// The nearest living soldier of <paramref name="Opponents"/> to <paramref name="soldierCheck"/>, or
    /// null when none lives. Of opponents at the same distance the later one in the list is chosen;
    /// opponents more than 99999 away are never chosen.
    /// </summary>
    public static SoldierBase? FindNearestOpponent(SoldierBase soldierCheck, List<SoldierBase> Opponents)
    {
        SoldierBase? best = null;
        float bestDistance = 99999f;
        var from = soldierCheck.transform.position;
        for (int i = 0; i < Opponents.Count; i++)
        {
            var o = Opponents[i];
            if (!EngineObject.Alive(o) || !o.isAlive) continue;
            float d = Vector3.Distance(from, o.transform.position);
            if (d <= bestDistance)
            {
                best = o;
                bestDistance = d;
            }
        }
        return best;
    }
}
