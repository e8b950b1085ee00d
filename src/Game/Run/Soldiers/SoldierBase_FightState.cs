using Engine;

namespace Game.Run.Soldiers;

/// <summary>
/// Fighting in the arena. Entering puts the weapon in the soldier's hand (soldiers bought on the arena
/// start unarmed in Normal); the battle behaviour itself, target choice, approach and the attack cycle,
/// is <see cref="EnterFight"/> and <see cref="UpdateFight"/>, implemented with the battle in another
/// file of this partial class, which also holds the state's own data.
/// </summary>
public partial class SoldierBase_FightState : SoldierBaseState
{
    public override void EnterState(SoldierBase s)
    {
        s.ShowWeapon(true);
        EnterFight(s);
    }

    public override void UpdateState(SoldierBase s) => UpdateFight(s);

    /// <summary>Sets the fight state up: state kind, health bar of the soldier's side.</summary>
    private partial void EnterFight(SoldierBase s);

    /// <summary>One frame of fighting: pick the nearest opponent, approach or strike.</summary>
    private partial void UpdateFight(SoldierBase s);

    public override void OnCollisionEnterState(SoldierBase s, Collision other) { }
    public override void OnCollisionStayState(SoldierBase s, Collision other) { }
    public override void OnCollisionExitState(SoldierBase s, Collision other) { }
    public override void OnTriggerEnterState(SoldierBase s, Collider other) { }
}
