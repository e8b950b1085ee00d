using System.Numerics;
using Engine;
using static Game.Content.Shapes;
using Game.Data;

namespace Game.Content.LevelBuild;

/// <summary>
/// The arena at the end of a level's road, before the arena's own logic takes it over: a platform in the
/// arena's frame (from the level file), one anchor per cell of the 5 x 3 grid where a soldier of that
/// cell stands, and the enemies' side of the field. The run's camera moves into this frame when the road ends.
/// </summary>
public sealed class ArenaSite : Component
{
    public const int Columns = 5;
    public const int Rows = 3;
    /// <summary>Height of the plaza's surface, below the arena's floor (0) and platform (-0.01).</summary>
    public const float PlazaTop = -0.025f;

    /// <summary>The anchors by cell, index x * <see cref="Rows"/> + y.</summary>
    public Transform?[] anchors = new Transform?[Columns * Rows];
    /// <summary>The arena as the level file describes it (anchors and enemies in this object's frame).</summary>
    public LevelArena? data;
    /// <summary>Where the level's enemies are to be placed, under this object.</summary>
    public Transform? enemyRoot;

    /// <summary>The anchor of cell (x, y), or null.</summary>
    public Transform? AnchorOf(int x, int y) =>
        x >= 0 && x < Columns && y >= 0 && y < Rows ? anchors[x * Rows + y] : null;

    /// <summary>Builds the arena of <paramref name="file"/> under <paramref name="parent"/> and returns its object.</summary>
    public static Transform Build(Transform parent, LevelFile file, RoadPath path, LevelLook look)
    {
        var a = file.arena;
        var root = Node(parent, "Arena", a.origin.ToVector3(), new Vector3(0f, a.yaw, 0f));
        var site = root.AddComponent<ArenaSite>();
        site.data = a;
        var t = root.transform;

        // Bounds of everything that stands in the arena, in its frame.
        float minX = -3f, maxX = 3f, minZ = -3f, maxZ = 3f;
        foreach (var an in a.anchors) Grow(an.pos, ref minX, ref maxX, ref minZ, ref maxZ);
        foreach (var e in a.enemies) Grow(e.pos, ref minX, ref maxX, ref minZ, ref maxZ);
        minX -= 1.6f; maxX += 1.6f; minZ -= 1.6f; maxZ += 1.6f;
        var centre = new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        Slab(t, "Platform", centre, -0.01f, new Vector3(maxX - minX, 0.7f, maxZ - minZ), look.roadSide);
        Slab(t, "Floor", centre, 0f, new Vector3(maxX - minX - 0.4f, 0.05f, maxZ - minZ - 0.4f), Color.Lerp(look.lane, Color.white, 0.25f));
        float foot = LevelBuilder.GroundDepth - 0.7f;
        Part(t, "Foot", MeshShape.Cube, new Vector3(centre.X, -0.7f - foot / 2f, centre.Z),
            new Vector3((maxX - minX) * 0.7f, foot, (maxZ - minZ) * 0.7f), look.pillar);

        // The player's grid: a tile under each anchor, chequered, with a rim around the whole grid.
        float gMinX = float.MaxValue, gMaxX = float.MinValue, gMinZ = float.MaxValue, gMaxZ = float.MinValue;
        foreach (var an in a.anchors)
        {
            var p = an.pos.ToVector3();
            var anchor = Node(t, "Anchor_" + an.x + "_" + an.y, p + new Vector3(0f, a.heightAdd, 0f));
            if (an.x >= 0 && an.x < Columns && an.y >= 0 && an.y < Rows) site.anchors[an.x * Rows + an.y] = anchor.transform;
            var tile = (an.x + an.y) % 2 == 0 ? Color.Rgb(90, 170, 255) : Color.Rgb(60, 130, 230);
            Slab(t, "Tile", new Vector3(p.X, 0f, p.Z), p.Y + 0.04f, new Vector3(1.12f, 0.05f, 1.12f), tile);
            gMinX = MathF.Min(gMinX, p.X); gMaxX = MathF.Max(gMaxX, p.X);
            gMinZ = MathF.Min(gMinZ, p.Z); gMaxZ = MathF.Max(gMaxZ, p.Z);
        }
        if (a.anchors.Count > 0)
            Slab(t, "GridRim", new Vector3((gMinX + gMaxX) / 2f, 0f, (gMinZ + gMaxZ) / 2f), 0.02f,
                new Vector3(gMaxX - gMinX + 1.5f, 0.02f, gMaxZ - gMinZ + 1.5f), Color.Rgb(30, 70, 150));

        // The enemies' side, tinted red.
        if (a.enemies.Count > 0)
        {
            float eMinX = float.MaxValue, eMaxX = float.MinValue, eMinZ = float.MaxValue, eMaxZ = float.MinValue;
            foreach (var e in a.enemies)
            {
                eMinX = MathF.Min(eMinX, e.pos.x); eMaxX = MathF.Max(eMaxX, e.pos.x);
                eMinZ = MathF.Min(eMinZ, e.pos.z); eMaxZ = MathF.Max(eMaxZ, e.pos.z);
            }
            Slab(t, "EnemyField", new Vector3((eMinX + eMaxX) / 2f, 0f, (eMinZ + eMaxZ) / 2f), 0.02f,
                new Vector3(eMaxX - eMinX + 1.8f, 0.02f, eMaxZ - eMinZ + 1.8f), Color.Rgb(230, 90, 80));
        }
        site.enemyRoot = Node(t, "Enemies", Vector3.Zero).transform;

        // A plaza joins the end of the road to the arena.
        var end = path.Position(path.Length);
        var toArena = root.transform.position - end;
        toArena.Y = 0f;
        if (toArena.LengthSquared() > 0.25f)
        {
            float len = toArena.Length();
            float yaw = MathF.Atan2(toArena.X, toArena.Z) * 180f / MathF.PI;
            var plaza = Node(parent, "Plaza", end + toArena * 0.5f, new Vector3(0f, yaw, 0f)).transform;
            // The plaza runs on under the arena: its faces sit below the arena's floor and platform so the
            // two never share a height where they overlap (the depth buffer would flicker between them).
            Slab(plaza, "Body", Vector3.Zero, PlazaTop - 0.03f, new Vector3(2f * path.HalfWidth, 0.6f, len + 1f), look.roadSide);
            Slab(plaza, "Surface", Vector3.Zero, PlazaTop, new Vector3(2f * path.HalfWidth - 0.5f, 0.06f, len + 1f), look.road);
        }
        return root.transform;
    }

    private static void Grow(LevelPoint p, ref float minX, ref float maxX, ref float minZ, ref float maxZ)
    {
        minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
        minZ = MathF.Min(minZ, p.z); maxZ = MathF.Max(maxZ, p.z);
    }
}
