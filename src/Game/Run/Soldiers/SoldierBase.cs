using Engine;
using Engine.Agents;
using Engine.Tweens;
using Game.Core;

namespace Game.Run.Soldiers;

/// <summary>
/// Every fighter of the game: the player's runners, the soldiers of the arena grid and the level's
/// enemies. A state machine: the soldier owns one object of each of its eight states and forwards its
/// per-frame update and its physics contacts to <see cref="state"/>. The class is split by aspect:
/// combat and jumps here, the drag operations of the arena grid with the battle (SoldierBase.Drag.cs).
/// </summary>
public partial class SoldierBase : Behaviour
{
    /// <summary>The roster badge of this template: the glyph drawn on the level colour.</summary>
    public string Icon = "";
    public SoldierType type;
    public int level = 1;
    public int health;
    public int damage;
    public float rangeAttack_Melee;
    public float v_ProjectTile;
    public float intervalAttack = 0.75f;
    public int x, y;
    public bool isEnemy;
    public bool isAlive = true;
    public bool isAttackAnim;
    public bool isSpawn;
    public float currentTimeAttack;
    public AnimationCurve? easeJump;
    public SoldierState stateE;
    public SoldierDieType dieType;
    public Collider? col;
    public Rigidbody? rb;
    public Animator? anim;
    public CrowdAgent? agent;
    public AgentFollow? fTrans;
    public Transform? hitPos;
    public Transform? spawnPos;
    public GameObject? obj_weapon;
    public SoldierBase? targetAttack;
    public (int x, int y) coordinateNearestInMatrix;
    public GameObject? canvasHealth;
    public HealthBar3D? sliderHealth;
    public HealthBar3D? sliderHealthEnemy;
    public HealthBar3D? sliderhealthSoldier;
    public SoldierAnimEvent? animEvent;
    public SoldierBaseState? state;

    public SoldierBase_NormalState normalState = new();
    public SoldierBase_RunState runState = new();
    public SoldierBase_MergeState mergeState = new();
    public SoldierBase_FightState fightState = new();
    public SoldierBase_DieBattleState dieBattleState = new();
    public SoldierBase_DieRunState dieRunState = new();
    public SoldierBase_LockState lockState = new();
    public SoldierBase_VictoryState victoryState = new();

    /// <summary>Makes <paramref name="newState"/> current and runs its enter actions.</summary>
    public void SwitchState(SoldierBaseState newState)
    {
        state = newState;
        newState.EnterState(this);
    }

    // The first state is chosen here rather than at creation, so that it wins over any state the
    // creating code switched to in the same frame, and so that isSpawn set right after creation counts.
    protected override void Start()
    {
        SwitchState(isSpawn ? runState : normalState);
        if (canvasHealth != null) canvasHealth.SetActive(false);
        Host.Log.Info("st");
    }

    protected override void Update() => state?.UpdateState(this);

    protected override void OnCollisionEnter(Collision collision) => state?.OnCollisionEnterState(this, collision);
    protected override void OnCollisionStay(Collision collision) => state?.OnCollisionStayState(this, collision);
    protected override void OnCollisionExit(Collision collision) => state?.OnCollisionExitState(this, collision);
    protected override void OnTriggerEnter(Collider other) => state?.OnTriggerEnterState(this, other);

    /// <summary>Starts the attack animation; its hit event calls <see cref="OnAttack"/>.</summary>
    public void Attack()
    {
        SetAnimTrigger(SoldierAnim.AttackHash);
        isAttackAnim = true;
    }

    /// <summary>Resets every trigger parameter of <see cref="anim"/>.</summary>
    public void ResetAllTriggerAnim() => anim?.ResetAllTriggers();

    /// <summary>Sets an animation trigger by its hash (see <see cref="SoldierAnim"/>), if the soldier has an animator.</summary>
    public void SetAnimTrigger(int hash) => anim?.SetTrigger(hash);

    /// <summary>Shows or hides the weapon model, if the soldier has one.</summary>
    public void ShowWeapon(bool show)
    {
        if (obj_weapon != null) obj_weapon.SetActive(show);
    }
}
