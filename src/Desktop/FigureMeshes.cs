using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The merged meshes of far figures: for each look of a figure's parts, each pose key and each band of
/// sizes on screen (<see cref="BandBelow"/>), one mesh of all its parts, each at the detail level it would
/// have on its own at the near end of the band, placed as they stood relative to the figure's object when that look
/// and pose were first seen, with each part's colour and lit flag in its vertices. A far figure is then one
/// instance of one mesh instead of an instance per part. Meshes are made when first asked for, up to
/// <see cref="MaxMeshes"/>; then the ones no gather has used for <see cref="KeepUnusedGathers"/> make room,
/// and while none has, a figure is drawn part by part.
/// </summary>
internal sealed class FigureMeshes : IDisposable
{
    /// <summary>Merged meshes kept at most; each is a few hundred vertices (about 11 KB with its indices).</summary>
    public const int MaxMeshes = 1024;

    /// <summary>Gathers (frames) a merged mesh stays unused before it may make room for another.</summary>
    public const int KeepUnusedGathers = 600;

    /// <summary>
    /// The bands of the pixels a figure's largest part spans, by their upper ends: a figure is merged below the
    /// first (where every part is drawn at the coarse level or coarser), in the band its largest part falls in;
    /// the last band goes down to nothing. Narrow bands keep each part's level close to what it would be.
    /// </summary>
    public static readonly float[] BandBelow = { 36f, 29f, 23f, 18f, 14f };

    /// <summary>The band a figure whose largest part spans <paramref name="pixels"/> is merged in, or -1 when it is too near.</summary>
    public static int Band(float pixels)
    {
        if (!(pixels < BandBelow[0])) return -1;
        int b = 0;
        while (b + 1 < BandBelow.Length && pixels < BandBelow[b + 1]) b++;
        return b;
    }

    /// <summary>One merged mesh and what it takes to cull a figure drawn with it and to pick it.</summary>
    public sealed class Entry
    {
        public Mesh mesh;
        public int triangles;
        /// <summary>The centre and radius of a sphere round every part, in the figure object's space.</summary>
        public Vector3 centre;
        public float radius;
        /// <summary>
        /// The largest of the parts' bounding diameters, each times the share of it that picks the part's
        /// detail level: a figure at depth z spans at most this times pixels-per-unit over z per part.
        /// </summary>
        public float partSpan;
        /// <summary>The shadow casters' matrices relative to the figure's object, and their opacities.</summary>
        public Matrix4x4[] shadows = Array.Empty<Matrix4x4>();
        public float[] shadowAlphas = Array.Empty<float>();
        /// <summary>The instances of this frame, packed as the renderer packs a shape's.</summary>
        public Matrix4x4[] items = new Matrix4x4[16];
        public int count;
        /// <summary>The last gather that used it.</summary>
        public int lastUsed;

        public ref Matrix4x4 Next()
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            return ref items[count++];
        }
    }

    private readonly Dictionary<(ulong look, int pose, int band), Entry> _entries = new();
    private readonly List<(int index, Matrix4x4 rel)> _included = new();

    public int Count => _entries.Count;

    public Entry? Find(ulong look, int pose, int band) => _entries.GetValueOrDefault((look, pose, band));

    /// <summary>
    /// Whether the figure's parts can go into one merged mesh, and a key of how they look: per part whether it
    /// is shown, and if so its shape, colour, lit flag and shadow. A part that is shown and see-through (or a
    /// destroyed one) keeps the figure part by part.
    /// </summary>
    public static bool Look(List<MeshRenderer> parts, out ulong look)
    {
        const ulong Prime = 1099511628211UL;
        ulong h = 14695981039346656037UL;
        look = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var mr = parts[i];
            if (mr.IsDestroyed) return false;
            var c = mr.color;
            bool shown = mr.visible && c.a > 0.004f && mr.gameObject.activeInHierarchy;
            if (!shown)
            {
                h = (h ^ 0x9e3779b9UL) * Prime;
                continue;
            }
            if (c.a < 0.995f) return false;
            h = (h ^ (ulong)((int)mr.shape | (mr.unlit ? 0x100 : 0) | (mr.castShadow ? 0x200 : 0))) * Prime;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(c.r)) * Prime;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(c.g)) * Prime;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(c.b)) * Prime;
        }
        look = h;
        return true;
    }

    /// <summary>
    /// The merged mesh of these parts for <paramref name="band"/> as they stand now relative to
    /// <paramref name="figureWorld"/>, kept under the look, pose and band given; null when the cache is full
    /// or no part is shown.
    /// </summary>
    public Entry? Add(ulong look, int pose, int band, List<MeshRenderer> parts, in Matrix4x4 figureWorld, ShapeMeshes shapes, int gather)
    {
        if (_entries.Count >= MaxMeshes) Evict(gather);
        if (_entries.Count >= MaxMeshes || !Matrix4x4.Invert(figureWorld, out var toFigure)) return null;
        var builder = Build(parts, toFigure, band, shapes.Source, out var entry);
        if (builder == null) return null;
        entry.mesh = builder.Upload();
        entry.triangles = entry.mesh.TriangleCount;
        entry.lastUsed = gather;
        _entries[(look, pose, band)] = entry;
        return entry;
    }

    /// <summary>
    /// The vertices of the merged mesh and the bounds and shadows that go with it, without uploading:
    /// each shown part's far mesh moved by its matrix relative to the figure (mirrored into Raylib's space
    /// as the renderer mirrors an instance, so that the figure's own instance matrix places it as the parts'
    /// instances would be placed), its normals turned as the instanced shader turns them.
    /// </summary>
    internal MeshBuilder? Build(List<MeshRenderer> parts, in Matrix4x4 toFigure, int band, Func<MeshShape, int, MeshBuilder> source, out Entry entry)
    {
        entry = new Entry();
        _included.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Count; i++)
        {
            var mr = parts[i];
            if (!mr.visible || mr.color.a <= 0.004f || !mr.gameObject.activeInHierarchy) continue;
            var rel = mr.transform.localToWorldMatrix * toFigure;
            _included.Add((i, rel));
            float r = SceneryBaker.Radius(rel, mr.shape);
            min = Vector3.Min(min, rel.Translation - new Vector3(r));
            max = Vector3.Max(max, rel.Translation + new Vector3(r));
            entry.partSpan = MathF.Max(entry.partSpan, Span(rel, mr.shape));
        }
        if (_included.Count == 0) return null;
        entry.centre = (min + max) * 0.5f;
        var b = new MeshBuilder();
        var shadows = new List<(Matrix4x4, float)>();
        foreach (var (i, rel) in _included)
        {
            var mr = parts[i];
            float r = SceneryBaker.Radius(rel, mr.shape);
            entry.radius = MathF.Max(entry.radius, Vector3.Distance(rel.Translation, entry.centre) + r);
            if (mr.castShadow) shadows.Add((rel, mr.color.a));

            // Each part as coarse as it would be on its own at the near end of the band (its largest part just
            // under the band's top): never coarser than drawn part by part. A part under a pixel there is
            // under a pixel throughout the band, and left out as it would be on its own.
            float pixels = Span(rel, mr.shape) / entry.partSpan * BandBelow[band] * 0.9999f;
            if (pixels < Renderer3D.HiddenBelowPixels) continue;
            var src = source(mr.shape, Renderer3D.LevelOf(pixels));
            var m = SceneryBaker.Mirrored(rel);
            var s2 = Vector3.Max(new Vector3(
                m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
                m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33), new Vector3(1e-8f));
            var colour = Renderer3D.ToRaylib(mr.color.WithAlpha(1f));
            var uv = new Vector2(mr.unlit ? 0f : 1f, 0f);
            int first = b.VertexCount;
            for (int v = 0; v < src.VertexCount; v++)
            {
                var n = Vector3.TransformNormal(src.Normals[v] / s2, m);
                b.Vertex(Vector3.Transform(src.Positions[v], m), n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY, uv, colour);
            }
            var idx = src.Indices;
            for (int t = 0; t < idx.Count; t += 3) b.Triangle(first + idx[t], first + idx[t + 1], first + idx[t + 2]);
        }
        entry.shadows = shadows.Select(s => s.Item1).ToArray();
        entry.shadowAlphas = shadows.Select(s => s.Item2).ToArray();
        return b;
    }

    private static float Len(float a, float b, float c) => MathF.Sqrt(a * a + b * b + c * c);

    private readonly List<(ulong, int, int)> _stale = new();

    /// <summary>Unloads the meshes no gather has used for <see cref="KeepUnusedGathers"/> before <paramref name="gather"/>.</summary>
    private void Evict(int gather)
    {
        Stale(_entries, gather, _stale);
        foreach (var key in _stale)
        {
            Raylib.UnloadMesh(_entries[key].mesh);
            _entries.Remove(key);
        }
        _stale.Clear();
    }

    /// <summary>
    /// The keys of the entries unused for more than <see cref="KeepUnusedGathers"/> gathers before
    /// <paramref name="gather"/>; never one used in the current gather, whose instances are still to be drawn.
    /// </summary>
    internal static void Stale<TKey>(Dictionary<TKey, Entry> entries, int gather, List<TKey> into) where TKey : notnull
    {
        into.Clear();
        foreach (var (key, e) in entries)
            if (gather - e.lastUsed > KeepUnusedGathers) into.Add(key);
    }

    /// <summary>A part's bounding diameter times the share of it that picks its detail level, relative to the figure.</summary>
    private static float Span(in Matrix4x4 rel, MeshShape shape)
    {
        float sx = Len(rel.M11, rel.M12, rel.M13), sy = Len(rel.M21, rel.M22, rel.M23), sz = Len(rel.M31, rel.M32, rel.M33);
        float scale = MathF.Max(MathF.Max(sx, sy), sz);
        return 2f * SceneryBaker.Radius(rel, shape) * Renderer3D.RoundShare(shape, sx, sy, sz, scale);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadMesh(e.mesh);
        _entries.Clear();
    }
}
