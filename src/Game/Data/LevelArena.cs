using System.Numerics;

namespace Game.Data;

/// <summary>
/// The arena at the end of a level's road. Its frame: <see cref="origin"/> in world units, turned by
/// <see cref="yaw"/> degrees about the vertical axis (0 looks along +z, 90 along +x). In that frame +z
/// points from the player's grid towards the enemies and +x to the right; the arena camera looks down
/// towards +z from behind the grid (-z). Anchors and enemy positions are in this frame.
/// </summary>
public sealed class LevelArena
{
    public LevelPoint origin = new();
    public float yaw;
    /// <summary>Height above an anchor at which the soldiers of the grid stand.</summary>
    public float heightAdd;
    /// <summary>The 15 cell anchors, one per cell of the 5 x 3 grid, in any order.</summary>
    public List<ArenaAnchor> anchors = new();
    public List<LevelEnemy> enemies = new();

    /// <summary>World position of a point given in the arena's frame.</summary>
    public Vector3 ToWorld(LevelPoint local)
    {
        float r = yaw * MathF.PI / 180f;
        float sin = MathF.Sin(r), cos = MathF.Cos(r);
        return new Vector3(
            origin.x + local.x * cos + local.z * sin,
            origin.y + local.y,
            origin.z - local.x * sin + local.z * cos);
    }

    /// <summary>The anchor of cell (x, y), or null when the arena has none.</summary>
    public ArenaAnchor? AnchorOf(int x, int y)
    {
        foreach (var a in anchors)
            if (a.x == x && a.y == y) return a;
        return null;
    }
}
