using System.Numerics;
using Engine;
using Game.Core;
using Game.Run;

namespace Game.Flow;

/// <summary>
/// Turns the run camera about the vertical axis to the crowd's heading, easing at <see cref="rate"/> per
/// second, so that a winding road stays in view; the pitch set by the scene is kept. It works beside
/// <see cref="CameraFollow"/>, which places the camera behind the crowd and leaves its rotation alone, and
/// stops with it when the run ends.
/// </summary>
public sealed class CameraAim : Behaviour
{
    public float rate = 2f;
    public Player? player;

    protected override void LateUpdate()
    {
        if (!LevelManager.Exists || LevelManager.ins.levelState != LevelState.RunMode) return;
        if (!SceneController.Exists || !SceneController.ins.isStartGame) return;
        var p = Alive(player) ? player : (Player.Exists ? Player.ins : null);
        if (p == null) return;
        float f = Math.Clamp(Time.deltaTime * rate, 0f, 1f);
        var e = transform.eulerAngles;
        float goal = p.transform.eulerAngles.Y;
        float yaw = e.Y + Mathx.DeltaAngle(e.Y, goal) * f;
        transform.eulerAngles = new Vector3(e.X, yaw, 0f);
    }

    /// <summary>Turns the camera to the crowd's heading at once (the start of a level).</summary>
    public void Snap(Player p)
    {
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, p.transform.eulerAngles.Y, 0f);
    }
}
