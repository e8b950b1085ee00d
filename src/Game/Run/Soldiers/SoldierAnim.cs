using Engine;

namespace Game.Run.Soldiers;

/// <summary>The soldier's animation triggers and clip names, with their hashes worked out once.</summary>
public static class SoldierAnim
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Attack = "Attack";
    public const string Die = "Die";
    public const string Victory = "Victory";

    public static readonly int IdleHash = Animator.StringToHash(Idle);
    public static readonly int RunHash = Animator.StringToHash(Run);
    public static readonly int AttackHash = Animator.StringToHash(Attack);
    public static readonly int DieHash = Animator.StringToHash(Die);
    public static readonly int VictoryHash = Animator.StringToHash(Victory);

    /// <summary>Name of the attack clip's hit event, relayed by <see cref="SoldierAnimEvent"/>.</summary>
    public const string OnAttackEvent = "OnAttack";
    /// <summary>Name of the attack clip's end event, relayed by <see cref="SoldierAnimEvent"/>.</summary>
    public const string OnAttackEndEvent = "OnAttackEnd";
}
