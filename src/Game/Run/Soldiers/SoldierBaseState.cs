using Engine;

namespace Game.Run.Soldiers;

/// <summary>
/// One state of a soldier's state machine. A soldier owns one object of each state class and forwards its
/// per-frame update and its physics contacts to the current one. The soldier's data lives on the soldier;
/// a state object belongs to one soldier only, so it may keep working data of its own (the fight state
/// keeps its look-at tween).
/// </summary>
public abstract class SoldierBaseState
{
    public abstract void EnterState(SoldierBase s);
    public abstract void UpdateState(SoldierBase s);
    public abstract void OnCollisionEnterState(SoldierBase s, Collision other);
    public abstract void OnCollisionStayState(SoldierBase s, Collision other);
    public abstract void OnCollisionExitState(SoldierBase s, Collision other);
    public abstract void OnTriggerEnterState(SoldierBase s, Collider other);
}
