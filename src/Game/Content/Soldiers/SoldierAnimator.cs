using Engine;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Content.Soldiers;

/// <summary>
/// The animation set every soldier model shares: idle, run, attack (hit event at 40 %, end event at the
/// end), die and victory, each entered from any state by the trigger of the same name. The model is
/// posed from the clip playing by <see cref="SoldierPose"/>.
/// </summary>
public static class SoldierAnimator
{
    public const float AttackLength = 0.8f;
    public const float AttackHitShare = 0.4f;

    private static AnimatorController? _controller;
    private static readonly object Gate = new();

    /// <summary>The shared controller, built on first use.</summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return _controller ??= Build();
        }
    }

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Soldier")
            .AddTrigger(SoldierAnim.Idle).AddTrigger(SoldierAnim.Run).AddTrigger(SoldierAnim.Attack)
            .AddTrigger(SoldierAnim.Die).AddTrigger(SoldierAnim.Victory);
        var idle = c.AddState(SoldierAnim.Idle, new AnimationClip(SoldierAnim.Idle, 1.6f, loop: true));
        var run = c.AddState(SoldierAnim.Run, new AnimationClip(SoldierAnim.Run, 0.5f, loop: true));
        var attack = c.AddState(SoldierAnim.Attack, new AnimationClip(SoldierAnim.Attack, AttackLength)
            .AddEvent(AttackLength * AttackHitShare, SoldierAnim.OnAttackEvent)
            .AddEvent(AttackLength, SoldierAnim.OnAttackEndEvent));
        var die = c.AddState(SoldierAnim.Die, new AnimationClip(SoldierAnim.Die, 1f));
        var victory = c.AddState(SoldierAnim.Victory, new AnimationClip(SoldierAnim.Victory, 0.7f, loop: true));
        c.AddAnyStateTransition(idle).When(SoldierAnim.Idle);
        c.AddAnyStateTransition(run).When(SoldierAnim.Run);
        c.AddAnyStateTransition(attack).When(SoldierAnim.Attack);
        c.AddAnyStateTransition(die).When(SoldierAnim.Die);
        c.AddAnyStateTransition(victory).When(SoldierAnim.Victory);
        c.defaultState = idle;
        return c;
    }
}
