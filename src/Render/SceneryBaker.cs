using System.Numerics;
using Engine;
using Game.ArenaGrid;
using RColor = Raylib_cs.Color;

namespace Render;

/// <summary>
/// Bakes static renderers of the shapes that have one level of detail (boxes and planes: the road, its
/// pillars and lines, the ground) into merged meshes, one set per square of the ground, so that they cost
/// a few draws and no per-frame work. Each part's shape is transformed exactly as the instanced shader
/// would place it (in Raylib's mirrored space), coloured per vertex, with the lit flag in the first
/// texture coordinate. Within an area the triangles run from the highest down, so that, seen from above,
/// the layers of the road hide what lies under them before it is shaded; faces turned straight down go
/// into a mesh of their own, which the renderer draws only when the camera is below the area's top.
/// Parts wider than half an area go together into an area of their own, drawn after the rest.
/// </summary>
internal static class SceneryBaker
{
    /// <summary>Side of the square areas the scenery is cut into.</summary>
    public const float AreaSize = 12f;
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>One static part to bake.</summary>
    public readonly record struct Part(MeshShape shape, Matrix4x4 world, Engine.Color color, bool lit);

    /// <summary>An area's baked meshes and its bounds in engine space.</summary>
    public sealed class Area
    {
        public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        /// <summary>True for the area of parts too wide for the grid (the ground).</summary>
        public bool wide;
        /// <summary>The faces seen from above or from the side (more than one mesh when an area outgrows 16-bit indices).</summary>
        public readonly List<MeshBuilder> meshes = new();
        /// <summary>The faces turned straight down.</summary>
        public readonly List<MeshBuilder> undersides = new();
        public Vector3 centre => (min + max) * 0.5f;
        public float radius => (max - min).Length() * 0.5f;
    }

    /// <summary>Whether a shape has a single level of detail, so that baking it loses nothing.</summary>
    public static bool Bakes(MeshShape shape) => shape is MeshShape.Cube or MeshShape.Plane;

    /// <summary>Bakes <paramref name="parts"/>; <paramref name="source"/> gives a shape's mesh.</summary>
    public static List<Area> Bake(IReadOnlyList<Part> parts, Func<MeshShape, int, MeshBuilder> source)
    {
        var byKey = new Dictionary<(int, int), List<int>>();
        var wide = new List<int>();
        var keys = new List<(int, int)>();
        for (int i = 0; i < parts.Count; i++)
        {
            var w = parts[i].world;
            if (PartRadius(parts[i]) > AreaSize * 0.5f) { wide.Add(i); continue; }
            var key = ((int)MathF.Floor(w.M41 / AreaSize), (int)MathF.Floor(w.M43 / AreaSize));
            if (!byKey.TryGetValue(key, out var list)) { byKey[key] = list = new List<int>(); keys.Add(key); }
            list.Add(i);
        }
        var areas = new List<Area>();
        foreach (var key in keys) areas.Add(BakeArea(parts, byKey[key], source, false));
        if (wide.Count > 0) areas.Add(BakeArea(parts, wide, source, true));
        return areas;
    }

    /// <summary>Radius of the sphere round a part's unit box, scaled by its largest axis.</summary>
    public static float PartRadius(in Part p) => Radius(p.world, p.shape);

    /// <summary>Radius of the sphere round a shape's unit box under <paramref name="w"/>, scaled by its largest axis.</summary>
    public static float Radius(in Matrix4x4 w, MeshShape shape)
    {
        float scale = MathF.Max(MathF.Max(Len(w.M11, w.M12, w.M13), Len(w.M21, w.M22, w.M23)), Len(w.M31, w.M32, w.M33));
        return scale * ShapeMeshes.BoundingRadius(shape);
    }

    private static float Len(float a, float b, float c) => MathF.Sqrt(a * a + b * b + c * c);

    private static Area BakeArea(IReadOnlyList<Part> parts, List<int> members, Func<MeshShape, int, MeshBuilder> source, bool wide)
    {
        var area = new Area { wide = wide };
        var tris = new List<Tri>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<RColor>();
        var boxes = Boxes(parts, members);
        foreach (int i in members)
        {
            var part = parts[i];
            var src = source(part.shape, 0);
            var m = Mirrored(part.world);
            // The instanced shader's normal: the inverse-transpose of rotation times scale, without inverting.
            var s2 = new Vector3(
                m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
                m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
            s2 = Vector3.Max(s2, new Vector3(1e-8f));
            var colour = Renderer3D.ToRaylib(part.color);
            var uv = new Vector2(part.lit ? 1f : 0f, 0f);
            int first = positions.Count;
            for (int v = 0; v < src.VertexCount; v++)
            {
                var p = Vector3.Transform(src.Positions[v], m);
                var n = Vector3.TransformNormal(src.Normals[v] / s2, m);
                positions.Add(p);
                normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(uv);
                colours.Add(colour);
                var e = new Vector3(-p.X, p.Y, p.Z);
                area.min = Vector3.Min(area.min, e);
                area.max = Vector3.Max(area.max, e);
            }
            var idx = src.Indices;
            for (int t = 0; t < idx.Count; t += 3)
            {
                int a = first + idx[t], b = first + idx[t + 1], c = first + idx[t + 2];
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                if (Buried(boxes, i, positions[a], positions[b], positions[c], face)) continue;
                bool down = face.Y < 0 && face.Y * face.Y > 0.999f * face.LengthSquared();
                tris.Add(new Tri(a, b, c, (positions[a].Y + positions[b].Y + positions[c].Y) / 3f, down));
            }
        }
        // Highest first; a stable order keeps equal heights as they were built.
        var order = tris.Select((t, k) => (t, k)).OrderByDescending(x => x.t.height).ThenBy(x => x.k).Select(x => x.t).ToList();
        Emit(order.Where(t => !t.down), area.meshes, positions, normals, uvs, colours);
        Emit(order.Where(t => t.down), area.undersides, positions, normals, uvs, colours);
        return area;
    }

    /// <summary>A box of the area, in Raylib space, for finding faces buried in it.</summary>
    private readonly record struct Box(int part, Matrix4x4 toLocal, Matrix4x4 toWorld, Vector3 centre, float radius);

    private static List<Box> Boxes(IReadOnlyList<Part> parts, List<int> members)
    {
        var boxes = new List<Box>();
        foreach (int i in members)
        {
            if (parts[i].shape != MeshShape.Cube) continue;
            var m = Mirrored(parts[i].world);
            if (!Matrix4x4.Invert(m, out var inv)) continue;
            boxes.Add(new Box(i, inv, m, m.Translation, PartRadius(parts[i])));
        }
        return boxes;
    }

    /// <summary>
    /// Whether a triangle of part <paramref name="owner"/> lies inside another box, where no view can reach
    /// it: the ends of road pieces inside the next piece, the sides of the surface inside the kerbs, the
    /// tops of pillars inside the road. A triangle on a box's face, turned the same way as that face, is a
    /// face drawn twice and stays.
    /// </summary>
    private static bool Buried(List<Box> boxes, int owner, Vector3 a, Vector3 b, Vector3 c, Vector3 face)
    {
        const float Slack = 1e-3f;
        var centroid = (a + b + c) / 3f;
        foreach (var box in boxes)
        {
            if (box.part == owner || Vector3.DistanceSquared(centroid, box.centre) > box.radius * box.radius * 1.0001f) continue;
            var la = Vector3.Transform(a, box.toLocal);
            var lb = Vector3.Transform(b, box.toLocal);
            var lc = Vector3.Transform(c, box.toLocal);
            if (!Inside(la, Slack) || !Inside(lb, Slack) || !Inside(lc, Slack)) continue;
            // On one of the box's faces, facing out of the box as that face does: visible, keep it.
            // A normal goes into the box's frame by the transpose of the box's own matrix.
            var n = Vector3.TransformNormal(face, Matrix4x4.Transpose(box.toWorld));
            var lm = (la + lb + lc) / 3f;
            bool onOutwardFace =
                (MathF.Abs(lm.X) > 0.5f - Slack && lm.X * n.X > 0) ||
                (MathF.Abs(lm.Y) > 0.5f - Slack && lm.Y * n.Y > 0) ||
                (MathF.Abs(lm.Z) > 0.5f - Slack && lm.Z * n.Z > 0);
            if (!onOutwardFace) return true;
        }
        return false;
    }

    private static bool Inside(Vector3 p, float slack) =>
        MathF.Abs(p.X) <= 0.5f + slack && MathF.Abs(p.Y) <= 0.5f + slack && MathF.Abs(p.Z) <= 0.5f + slack;

    private static void Emit(IEnumerable<Tri> tris, List<MeshBuilder> into, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<RColor> colours)
    {
        MeshBuilder? mesh = null;
        var remap = new Dictionary<int, int>();
        foreach (var t in tris)
        {
            if (mesh == null || mesh.VertexCount + 3 > MaxVertices)
            {
                mesh = new MeshBuilder();
                into.Add(mesh);
                remap.Clear();
            }
            mesh.Triangle(Map(mesh, remap, t.a, positions, normals, uvs, colours),
                          Map(mesh, remap, t.b, positions, normals, uvs, colours),
                          Map(mesh, remap, t.c, positions, normals, uvs, colours));
        }
    }

    private static int Map(MeshBuilder mesh, Dictionary<int, int> remap, int v, List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<RColor> c)
    {
        if (remap.TryGetValue(v, out int i)) return i;
        i = mesh.Vertex(p[v], n[v], uv[v], c[v]);
        remap[v] = i;
        return i;
    }

    /// <summary>An engine world matrix mirrored into Raylib's space on both sides, as the renderer packs it.</summary>
    public static Matrix4x4 Mirrored(Matrix4x4 m)
    {
        m.M12 = -m.M12; m.M13 = -m.M13;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        return m;
    }

    private readonly record struct Tri(int a, int b, int c, float height, bool down);
}
