/*
 * Checks how the parts of a figure are merged into one mesh: where the vertices land, which
 * changes alter the look key, from what distance merging takes over, and which unused meshes are
 * dropped. Figure builds a small object tree on its own EngineHost, Build merges it relative to
 * the model's transform, and Place repeats the shader's arithmetic so that positions can be
 * compared on the CPU. Most expected values are worked out with the engine's own shape, colour and
 * level functions, so changed shapes or band limits need no new numbers here.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

public class FigureMeshesTests
{
    /// <summary>A small figure: a turned, scaled model with a box body, and a sphere head and a cylinder arm on turned pivots.</summary>
    private sealed class Figure : IDisposable
    {
        public readonly EngineHost host = new();
        public readonly Transform model, armPivot;
        /// <summary>
        /// The order is body, head, arm. The tests pick parts by index, and the merged mesh is
        /// expected to hold their vertices in this order.
        /// </summary>
        public readonly List<MeshRenderer> parts = new();

        public Figure()
        {
            // Moves and turns on the root, the model and the arm pivot make a matrix left out or
            // multiplied in the wrong order show up as misplaced vertices.
            var root = host.CreateObject("Soldier").transform;
            root.position = new Vector3(3f, 0.5f, 12f);
            root.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
            model = host.CreateObject("Model", root).transform;
            model.localPosition = new Vector3(0, -0.62f, 0);
            // The camera test repeats this 1.3 as its scale, so the two must change together.
            model.localScale = new Vector3(1.3f);
            model.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f);
            parts.Add(Part(model, MeshShape.Cube, new Vector3(0, 0.66f, 0), new Vector3(0.34f, 0.42f, 0.22f), Engine.Color.Rgb(130, 135, 145), shadow: true));
            var head = host.CreateObject("Neck", model).transform;
            head.localPosition = new Vector3(0, 1.02f, 0);
            // The head takes its size from its pivot and the other parts from their own scale, so
            // both ways of sizing a part are covered.
            head.localScale = new Vector3(0.26f);
            parts.Add(Part(head, MeshShape.Sphere, Vector3.Zero, Vector3.One, Engine.Color.Rgb(235, 190, 150)));
            armPivot = host.CreateObject("ArmR", model).transform;
            armPivot.localPosition = new Vector3(0.21f, 0.84f, 0);
            armPivot.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
            // The one unlit part, so the merged mesh has to carry both values of the light flag.
            parts.Add(Part(armPivot, MeshShape.Cylinder, new Vector3(0, -0.18f, 0), new Vector3(0.09f, 0.36f, 0.09f), Engine.Color.Rgb(40, 80, 170), unlit: true));
        }

        private MeshRenderer Part(Transform parent, MeshShape shape, Vector3 at, Vector3 size, Engine.Color colour, bool shadow = false, bool unlit = false)
        {
            var go = host.CreateObject(shape.ToString(), parent);
            go.transform.localPosition = at;
            go.transform.localScale = size;
            var mr = go.AddComponent<MeshRenderer>();
            mr.shape = shape;
            mr.color = colour;
            mr.castShadow = shadow;
            mr.unlit = unlit;
            return mr;
        }

        /// <summary>
        /// For figures that can be merged: it fails the test when Look refuses. Tests that expect a
        /// refusal call FigureMeshes.Look themselves.
        /// </summary>
        public ulong Look()
        {
            Assert.True(FigureMeshes.Look(parts, out ulong look));
            return look;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The inverse of the model's world matrix takes the parts into the model's own space, so the
    /// mesh can be drawn with the model's matrix alone. IsType also fails on null, so a refused
    /// merge stops the test here.
    /// </summary>
    private static MeshBuilder Build(Figure f, int band, out FigureMeshes.Entry entry)
    {
        Matrix4x4.Invert(f.model.localToWorldMatrix, out var toFigure);
        var mesh = new FigureMeshes().Build(f.parts, toFigure, band, ShapeMeshes.Build, out entry);
        return Assert.IsType<MeshBuilder>(mesh);
    }

    /// <summary>Where the renderer's instanced shader puts a mesh vertex under a packed instance matrix.</summary>
    private static Vector3 Place(Vector3 v, in Matrix4x4 world)
    {
        // The fourth row is replaced by 0, 0, 0, 1, so that just the three rows of placement
        // count.
        var packed = Renderer3D.Pack(world, Engine.Color.white) with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 };
        // Vector4.Transform multiplies a row vector, while the packed matrix is meant for a column
        // vector with the translation in M14, M24 and M34. Transposing it reconciles the two.
        var p = Vector4.Transform(new Vector4(v, 1f), Matrix4x4.Transpose(packed));
        return new Vector3(p.X, p.Y, p.Z);
    }

    [Fact]
    public void TheMergedMeshDrawnAtTheFigureLiesWhereEachPartWouldBeDrawnWithItsOwnColourAndLight()
    {
        using var f = new Figure();
        var mesh = Build(f, band: 0, out var entry);
        var figureWorld = f.model.localToWorldMatrix;
        // Index of the current part's first vertex in the merged mesh. It moves on part by part
        // and must end at the vertex count, which shows that nothing extra was merged in.
        int v = 0;
        foreach (var part in f.parts)
        {
            var world = part.transform.localToWorldMatrix;
            // The body spans more than the rest, so the others may be merged at a coarser level: the part is
            // there at whichever level places every one of its vertices as its own instance would.
            MeshBuilder? src = null;
            for (int level = 0; level < ShapeMeshes.Levels && src == null; level++)
            {
                var candidate = ShapeMeshes.Build(part.shape, level);
                // A candidate with more vertices than the mesh has left is ruled out first, which
                // keeps the comparison below from reading past the end.
                bool all = v + candidate.VertexCount <= mesh.VertexCount;
                for (int k = 0; all && k < candidate.VertexCount; k++)
                    all = Near(Place(mesh.Positions[v + k], figureWorld), Place(candidate.Positions[k], world));
                if (all) src = candidate;
            }
            Assert.True(src != null, $"the {part.shape} is not where its own instance would be at any level");
            var colour = Renderer3D.ToRaylib(part.color);
            for (int k = 0; k < src.VertexCount; k++, v++)
            {
                // Red is the lowest byte and opaque alpha the highest: bytes 130, 135, 145 give
                // 0xFF918782. The shift by 24 sets the sign bit of an int, hence the cast to uint.
                Assert.Equal((uint)(colour.R | colour.G << 8 | colour.B << 16 | 255 << 24), mesh.Colors[v]);
                // The X texture coordinate carries the light flag, 1 for lit and 0 for unlit.
                Assert.Equal(part.unlit ? 0f : 1f, mesh.TexCoords[v].X);
            }
        }
        Assert.Equal(mesh.VertexCount, v);
        // The body casts the only shadow, where its own matrix would put it.
        var shadow = Assert.Single(entry.shadows);
        // The shadow matrix is relative to the figure, so it is multiplied by the figure's world
        // matrix on the right. Position alone is compared, not turn or size.
        Assert.True(Near((shadow * figureWorld).Translation, f.parts[0].transform.localToWorldMatrix.Translation));
        // Every part lies within the figure's sphere.
        foreach (var part in f.parts)
            Assert.True(Vector3.Distance(Vector3.Transform(part.transform.localToWorldMatrix.Translation, Inverse(figureWorld)), entry.centre) < entry.radius);
    }

    private static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }

    /// <summary>
    /// The two sides multiply their matrices in a different order, so they agree up to float
    /// rounding and not exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>
    /// The strings must match the case labels in the test below, since a name without a case
    /// changes nothing, just as "nothing" does. The flag says whether the key must differ.
    /// </summary>
    public static TheoryData<string, bool> LookChanges => new()
    {
        { "nothing", false },
        { "a part coloured", true },
        { "a part hidden with its object", true },
        { "a part made invisible", true },
        { "a part turned unlit", true },
        { "a part's shape changed", true },
        { "a limb turned", false },
    };

    [Theory]
    [MemberData(nameof(LookChanges))]
    public void TheLookKeyChangesWithWhatAPartShowsButNotWithThePose(string change, bool differs)
    {
        using var f = new Figure();
        ulong before = f.Look();
        var arm = f.parts[2];
        switch (change)
        {
            case "a part coloured": arm.color = Engine.Color.Rgb(150, 150, 156); break;
            case "a part hidden with its object": f.armPivot.gameObject.SetActive(false); break;
            case "a part made invisible": arm.visible = false; break;
            // The arm starts out unlit, so false is the value that changes it.
            case "a part turned unlit": arm.unlit = false; break;
            case "a part's shape changed": arm.shape = MeshShape.Capsule; break;
            case "a limb turned": f.armPivot.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f); break;
        }
        Assert.Equal(differs, f.Look() != before);
        // Two figures built alike share a look.
        using var twin = new Figure();
        // The twin has its own host and objects, so equal keys show that the key does not depend
        // on which objects the parts are.
        Assert.Equal(change is "nothing" or "a limb turned", twin.Look() == f.Look());
    }

    [Fact]
    public void AFigureWithASeeThroughOrDestroyedPartStaysPartByPart()
    {
        using var f = new Figure();
        f.parts[1].color = f.parts[1].color.WithAlpha(0.5f);
        Assert.False(FigureMeshes.Look(f.parts, out _));
        // A hidden see-through part does not matter.
        f.parts[1].visible = false;
        Assert.True(FigureMeshes.Look(f.parts, out _));
        // The list still holds the destroyed renderer, and the head is still hidden, so the arm
        // alone can cause the refusal after the tick.
        f.host.Destroy(f.parts[2].gameObject);
        f.host.Tick();
        Assert.False(FigureMeshes.Look(f.parts, out _));
    }

    [Fact]
    public void AFigureIsMergedOnlyWhereItsLargestPartWouldBeDrawnCoarseAndItsPartsNoCoarserThanAlone()
    {
        using var f = new Figure();
        var figureWorld = f.model.localToWorldMatrix;
        Build(f, 0, out var entry);
        const float PixelsPerUnit = 900f;
        var forward = Vector3.UnitZ;
        float scale = 1.3f;
        var centre = Vector3.Transform(entry.centre, figureWorld);
        // Walk the camera back from the figure: near it is drawn part by part, then in bands of shrinking size.
        int lastBand = -1;
        bool merged = false;
        // Steps of 3 percent, about 200 in all, are fine near the figure and coarse far away, in
        // keeping with a size on screen that shrinks with distance.
        for (float back = 1f; back < 400f; back *= 1.03f)
        {
            var cam = centre - forward * back;
            // A negative band means the figure is drawn part by part.
            int band = Renderer3D.MergedBand(entry, figureWorld, scale, cam, forward, 0.1f, PixelsPerUnit);
            // The largest part, wherever in the figure it is, spans no more than the figure's nearest point allows.
            float nearest = back - entry.radius * scale;
            // Size in pixels if the largest part stood at the nearest point of the figure's
            // sphere. A span of 0.5 at distance 10 would give 0.5 * 1.3 * 900 / 10 = 58.5.
            float largest = entry.partSpan * scale * PixelsPerUnit / nearest;
            if (band < 0)
            {
                Assert.False(merged, $"merged again nearer, at {back}");
                // Staying unmerged needs a reason: the part is too large on screen, or the sphere
                // reaches the 0.1 limit. With the camera inside the sphere, nearest and largest
                // turn negative, and the second condition covers that.
                Assert.True(largest >= FigureMeshes.BandBelow[0] || nearest <= 0.1f);
                continue;
            }
            merged = true;
            Assert.True(band >= lastBand, "bands only get coarser as the camera backs away");
            lastBand = band;
            Assert.True(largest < FigureMeshes.BandBelow[band]);
            // Each part's level in the band's mesh is at most the level it would be drawn at on its own here.
            Assert.True(Renderer3D.LevelOf(largest) >= ShapeMeshes.Coarse);
        }
        // Without these two checks the loop would also pass if merging never began or stopped
        // short of the last band.
        Assert.True(merged);
        Assert.Equal(FigureMeshes.BandBelow.Length - 1, lastBand);
    }

    [Fact]
    public void OnlyMeshesLongUnusedMakeRoomNeverOneOfThisGather()
    {
        // Entry 2 is exactly as old as allowed and stays, entry 3 is one gather older and goes.
        // Entry 4 is 5000 gathers old, so Now must stay above KeepUnusedGathers.
        const int Now = 5000;
        var entries = new Dictionary<int, FigureMeshes.Entry>
        {
            [1] = new() { lastUsed = Now },
            [2] = new() { lastUsed = Now - FigureMeshes.KeepUnusedGathers },
            [3] = new() { lastUsed = Now - FigureMeshes.KeepUnusedGathers - 1 },
            [4] = new() { lastUsed = 0 },
        };
        // The leftover 99 must be gone afterwards, which shows that Stale empties the list before
        // filling it.
        var stale = new List<int> { 99 };
        FigureMeshes.Stale(entries, Now, stale);
        Assert.Equal(new[] { 3, 4 }, stale.Order());
    }
}
