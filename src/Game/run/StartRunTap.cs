using Engine;
using Game.Core;
using Game.Flow;

namespace Game.Run;

/// <summary>
/// Starts the run with a tap on the lower half of the screen, where the HUD's start panel will sit, and
/// hides its hint. A stand-in for the HUD's start button, which replaces it.
/// </summary>
public sealed class StartRunTap : Behaviour
{
    public Player? player;
    /// <summary>Shown until the run starts ("Tap to run").</summary>
    public GameObject? obj_Hint;
    /// <summary>Share of the screen height, from the top, below which a tap counts.</summary>
    public float fromHeight = 0.5f;

    protected override void Update()
    {
        if (SceneController.Exists && SceneController.ins.isStartGame)
        {
            Done();
            return;
        }
        if (LevelManager.Exists && LevelManager.ins.levelState != LevelState.RunMode) return;
        var input = Host.Input;
        if (!input.GetMouseButtonDown(0)) return;
        if (input.mousePosition.Y < Host.Screen.height * fromHeight) return;
        // A tap on a popup is not a tap on the road.
        if (SceneController.Exists && SceneController.ins.IsAnyPopupOpen()) return;
        var p = Alive(player) ? player : (Player.Exists ? Player.ins : null);
        if (p == null) return;
        p.StartRun();
        Done();
    }

    private void Done()
    {
        obj_Hint?.SetActive(false);
        enabled = false;
    }
}
