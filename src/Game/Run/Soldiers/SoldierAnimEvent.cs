using Engine;

namespace Game.Run.Soldiers;

/// <summary>
/// Sits on the soldier's animated model, next to its animator, and relays the attack clip's events to
/// the owning <see cref="SoldierBase"/>.
/// </summary>
public sealed class SoldierAnimEvent : Behaviour
{
    public SoldierBase? soldierBase;
    public Action? onAttack;
    public Action? onAttackEnd;

    /// <summary>The attack clip's hit event.</summary>
    public void OnAttack()
    {
        onAttack?.Invoke();
        soldierBase?.OnAttack();
    }

    /// <summary>The attack clip's end event: the attack is over and the interval starts counting.</summary>
    public void OnAttackEnd()
    {
        onAttackEnd?.Invoke();
        var s = soldierBase;
        if (s == null) return;
        s.currentTimeAttack = 0f;
        s.isAttackAnim = false;
        s.ResetAllTriggerAnim();
        if (s.isAlive) s.SetAnimTrigger(SoldierAnim.IdleHash);
    }
}
