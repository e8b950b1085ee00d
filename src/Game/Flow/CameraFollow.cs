using System.Numerics;
using Engine;
using Game.Core;
using Game.Run;

namespace Game.Flow;

/// <summary>
/// Trails the crowd during the run: after all updates it finds the crowd's centre, aims for a point behind
/// it along the crowd's heading at the length of <see cref="posOffset"/> and raised by its height, and eases
/// towards that point at <see cref="time"/> per second. It also carries the head count over the centre.
/// The camera's rotation is left as the scene set it.
/// </summary>
public sealed class CameraFollow : Singleton<CameraFollow>
{
    public Vector3 posOffset = new(0f, 7.2f, -8.5f);
    public float time = 2f;
    public float posYCenter;
    public Vector3 centerpoint;
    /// <summary>The crowd followed (the scene's <see cref="Player"/> when not set).</summary>
    public Player? player;

    private int count;
    private float distanceCenter = 6f;

    public int lastCount => count;

    public float followDistance => distanceCenter;

    protected override void LateUpdate()
    {
        if (!LevelManager.Exists || LevelManager.ins.levelState != LevelState.RunMode) return;
        if (!SceneController.Exists || !SceneController.ins.isStartGame) return;
        var p = Crowd();
        if (p == null) return;
        CalculateCenterOfCrowd();
        distanceCenter = posOffset.Length();
        var goal = Goal(p);
        float f = Math.Clamp(Time.deltaTime * time, 0f, 1f);
        var cur = transform.position;
        transform.position = cur + (goal - cur) * f;
    }

    /// <summary>Where the camera is heading for: behind the centre along the crowd's heading, raised by the offset's height.</summary>
    public Vector3 Goal(Player p)
    {
        var rot = Quat.Euler(p.transform.eulerAngles);
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        back = back.LengthSquared() > 1e-12f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        float dist = posOffset.Length();
        return new Vector3(
            centerpoint.X + back.X * dist,
            centerpoint.Y + posOffset.Y + back.Y * dist,
            centerpoint.Z + back.Z * dist);
    }

    /// <summary>Puts the camera on its goal at once (the start of a level), with the centre worked out first.</summary>
    public void SnapToCrowd()
    {
        var p = Crowd();
        if (p == null) return;
        CalculateCenterOfCrowd();
        transform.position = Goal(p);
    }

    /// <summary>
    /// Updates <see cref="centerpoint"/> to the mean x and z of the live runners at height
    /// <see cref="posYCenter"/>, and moves the head count over it. With no runner both stay where they are.
    /// </summary>
    public void CalculateCenterOfCrowd()
    {
        var p = Crowd();
        if (p == null) return;
        var list = p.baseSoldiers;
        if (list.Count == 0) return;
        count = list.Count;
        // Runners live under the container, so the mean of their local positions mapped once to the world
        // is the mean of their world positions, without bringing every runner's world matrix up to date.
        var container = p.containerArmy;
        float lx = 0f, ly = 0f, lz = 0f;
        float wx = 0f, wz = 0f;
        int inContainer = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i].transform;
            if (t.parent == container)
            {
                var lp = t.localPosition;
                lx += lp.X; ly += lp.Y; lz += lp.Z;
                inContainer++;
            }
            else
            {
                var wp = t.position;
                wx += wp.X; wz += wp.Z;
            }
        }
        if (inContainer > 0)
        {
            var mean = container.TransformPoint(new Vector3(lx / inContainer, ly / inContainer, lz / inContainer));
            wx += mean.X * inContainer;
            wz += mean.Z * inContainer;
        }
        centerpoint = new Vector3(wx / count, posYCenter, wz / count);
        if (p.canvas != null) p.canvas.position = new Vector3(centerpoint.X, posYCenter + 1.183f, centerpoint.Z);
    }

    private Player? Crowd()
    {
        if (player != null && Alive(player)) return player;
        return Player.Exists ? Player.ins : null;
    }
}
