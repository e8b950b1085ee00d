using System.Numerics;
using Engine;
using Game.Flow;
using Game.Run;
using static Game.Content.Shapes;
using Game.Data;
using Game.Content.Kinds;

namespace Game.Content.LevelBuild;

/// <summary>
/// Turns a level file into the level's objects: the <see cref="Level"/> root with its roads and waypoints,
/// the road itself (a slab following the run path with a lighter lane, lane lines and kerbs, on pillars high
/// above the ground, with gaps where the road is cut), the road objects, the arena at the road's end with its
/// 15 cell anchors, and the scenery of the level's theme.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How far below the road the ground lies: holes in the road are drops.</summary>
    public const float GroundDepth = 4f;
    private const float SegmentStep = 1.5f;
    private const float RoadThickness = 0.6f;

    public static void Build(GameObject root, LevelFile file)
    {
        var look = LevelLook.Of(file.theme);
        var path = new RoadPath(file);
        var level = root.AddComponent<Level>();
        level.level = file.level;
        level.file = file;
        level.crowdStart = file.crowdStart;
        level.startPosition = path.Position(0f);
        level.startYaw = path.Yaw(0f);
        level.sky = look.sky;

        var roads = Node(root.transform, "Roads", Vector3.Zero).transform;
        for (int r = 0; r < file.roads.Count; r++)
        {
            var go = Node(roads, "Road_" + (r + 1), Vector3.Zero);
            var road = go.AddComponent<Road>();
            var pts = file.roads[r].waypoints;
            for (int i = 0; i < pts.Count; i++)
                road.pathPoints.Add(Node(go.transform, "WP_" + (i + 1), pts[i].ToVector3()).transform);
            level.roads.Add(road);
        }

        var track = Node(root.transform, "Track", Vector3.Zero).transform;
        Track(track, file, path, look);
        RoadObjects.BuildAll(Node(root.transform, "RoadObjects", Vector3.Zero).transform, file, path, look);
        level.arena = ArenaSite.Build(root.transform, file, path, look);
        Game.Content.ArenaLook.ArenaSetup.Attach(level.arena.gameObject.GetComponent<ArenaSite>()!);
        var scenery = Node(root.transform, "Scenery", Vector3.Zero).transform;
        LevelScenery.Build(scenery, file, path, look);
        // The road and the scenery never move once built: the renderer bakes them into merged meshes.
        MarkStatic(track);
        MarkStatic(scenery);
    }

    private static void MarkStatic(Transform part)
    {
        foreach (var r in part.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.isStatic = true;
    }

    /// <summary>The stretches where the ground road is not drawn: full-width drops, road cuts and raised stretches.</summary>
    public static List<(float from, float to)> Gaps(LevelFile file, RoadPath path)
    {
        var gaps = new List<(float, float)>();
        foreach (var o in file.objects)
            if (RoadKinds.Of(o.tag)?.TrackGap(o, path.HalfWidth) is { } gap) gaps.Add(gap);
        gaps.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return gaps;
    }

    private static void Track(Transform parent, LevelFile file, RoadPath path, LevelLook look)
    {
        var gaps = Gaps(file, path);
        float hw = path.HalfWidth;
        int piece = 0;
        // The road reaches a little behind the start, under the waiting crowd, and runs to the path's end.
        var spans = new List<(float from, float to)>();
        float cursor = -14f;
        foreach (var (from, to) in gaps)
        {
            if (from > cursor) spans.Add((cursor, from));
            cursor = MathF.Max(cursor, to);
        }
        if (cursor < path.Length) spans.Add((cursor, path.Length));

        foreach (var (from, to) in spans)
        {
            int n = Math.Max(1, (int)MathF.Ceiling((to - from) / SegmentStep));
            for (int i = 0; i < n; i++)
            {
                float a = from + (to - from) * i / n, b = from + (to - from) * (i + 1) / n;
                Segment(parent, path, a, b, hw, look, piece++);
            }
        }

        // Pillars hold the road up over the ground.
        for (float a = 4f; a < path.Length; a += 9f)
        {
            if (InGap(gaps, a, 1.5f)) continue;
            var p = PointAt(path, a);
            float bottom = -GroundDepth, height = -RoadThickness - bottom;
            Part(parent, "Pillar", MeshShape.Cube, new Vector3(p.X, bottom + height / 2f, p.Z), new Vector3(1.4f, height, 1.4f), look.pillar, new Vector3(0f, path.Yaw(a), 0f));
        }

        Checkers(parent, path, 1.4f, hw, Color.white, Color.Rgb(30, 30, 36));
        Checkers(parent, path, MathF.Max(2f, path.Length - 1.2f), hw, Color.Rgb(255, 214, 40), Color.Rgb(30, 30, 36));
    }

    private static Vector3 PointAt(RoadPath path, float at) =>
        at < 0f ? path.Position(0f) + path.Forward(0f) * at : path.Position(at);

    private static bool InGap(List<(float from, float to)> gaps, float at, float margin)
    {
        foreach (var (from, to) in gaps)
            if (at > from - margin && at < to + margin) return true;
        return false;
    }

    private static void Segment(Transform parent, RoadPath path, float a, float b, float hw, LevelLook look, int index)
    {
        var pa = PointAt(path, a);
        var pb = PointAt(path, b);
        var mid = (pa + pb) * 0.5f;
        float yaw = path.Yaw(Math.Clamp((a + b) * 0.5f, 0f, path.Length));
        // On a bend the outer edges of two straight pieces part; lengthen each piece to close the wedge.
        float turn = MathF.Abs(Mathx.DeltaAngle(path.Yaw(Math.Clamp(a, 0f, path.Length)), path.Yaw(Math.Clamp(b, 0f, path.Length)))) * MathF.PI / 180f;
        float len = Vector3.Distance(pa, pb) + 0.08f + turn * hw * 1.2f;
        var seg = Node(parent, "Road", mid, new Vector3(0f, yaw, 0f)).transform;
        Slab(seg, "Body", Vector3.Zero, -0.03f, new Vector3(2f * hw, RoadThickness, len), look.roadSide);
        Slab(seg, "Surface", Vector3.Zero, 0f, new Vector3(2f * hw - 0.5f, 0.06f, len), look.road);
        float lane = MathF.Min(2f * Controller.Band, 2f * hw - 1.1f);
        Slab(seg, "Lane", Vector3.Zero, 0.012f, new Vector3(lane, 0.02f, len), look.lane);
        if (index % 2 == 0)
        {
            Slab(seg, "LineL", new Vector3(-lane / 2f, 0f, 0f), 0.022f, new Vector3(0.1f, 0.02f, len * 0.55f), look.laneLine);
            Slab(seg, "LineR", new Vector3(lane / 2f, 0f, 0f), 0.022f, new Vector3(0.1f, 0.02f, len * 0.55f), look.laneLine);
        }
        var kerbL = index % 2 == 0 ? look.kerbA : look.kerbB;
        var kerbR = index % 2 == 0 ? look.kerbB : look.kerbA;
        Slab(seg, "KerbL", new Vector3(-hw + 0.13f, 0f, 0f), 0.16f, new Vector3(0.26f, 0.22f, len), kerbL);
        Slab(seg, "KerbR", new Vector3(hw - 0.13f, 0f, 0f), 0.16f, new Vector3(0.26f, 0.22f, len), kerbR);
    }

    /// <summary>A chequered line across the road at <paramref name="at"/>.</summary>
    private static void Checkers(Transform parent, RoadPath path, float at, float hw, Color a, Color b)
    {
        var line = Node(parent, "Line", path.Position(at), new Vector3(0f, path.Yaw(at), 0f)).transform;
        int n = (int)((2f * hw - 0.6f) / 0.4f);
        float cell = (2f * hw - 0.6f) / n;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < n; i++)
                Slab(line, "Cell", new Vector3(-hw + 0.3f + (i + 0.5f) * cell, 0f, (row - 0.5f) * cell), 0.025f,
                    new Vector3(cell, 0.02f, cell), (i + row) % 2 == 0 ? a : b);
    }
}
