using System.Numerics;
using Engine;
using Game.Core;
using Game.Flow;

namespace Game.Run;

/// <summary>
/// Turns the player's one finger into control, once per frame: in the run, horizontal swipes slide the
/// crowd sideways within the band (Controller.Run.cs); in the arena, before the battle, picking up and
/// dropping soldiers on the grid (Controller.Arena.cs, through <see cref="ArenaInput"/>).
/// </summary>
public sealed partial class Controller : Singleton<Controller>
{
    public Player? player;
    public Camera? camera;
    public float swipeIntense = 5f;
    /// <summary>The player's sensitivity setting, a factor on <see cref="swipeIntense"/> (1 as tuned).</summary>
    public float steeringFactor = 1f;
    public bool isFightMode;
    public bool isBlockMergeControl;
    public Vector3 startpos;
    public Vector3 currentpos;
    public Vector3 diff;
    public SoldierBase? chooseSoldier;

    /// <summary>The gain from finger movement to crowd movement now: the tuned gain times the player's setting.</summary>
    public float steerGain => swipeIntense * steeringFactor;

    protected override void Start() => steeringFactor = SteeringSensitivity.Factor(Host.Prefs);

    protected override void Update()
    {
        if (!SceneController.Exists) return;
        var sc = SceneController.ins;
        if (!sc.isStartGame || sc.isBlockControl) return;
        if (!LevelManager.Exists) return;
        var state = LevelManager.ins.levelState;
        if (state == LevelState.RunMode) Steer();
        else if (state == LevelState.ArenaMode) ArenaInput();
    }

    /// <summary>The arena branch of the input step: picking, carrying and dropping soldiers on the grid.</summary>
    private partial void ArenaInput();

    /// <summary>The pointer in viewport coordinates of the main camera: 0 to 1 across, y upwards.</summary>
    public Vector3 PointerViewport()
    {
        var screen = Host.Screen;
        var p = Host.Input.mousePosition;
        float w = Math.Max(1, screen.width), h = Math.Max(1, screen.height);
        return new Vector3(p.X / w, 1f - p.Y / h, 0f);
    }
}
