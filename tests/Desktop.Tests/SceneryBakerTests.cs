using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Render;

namespace Desktop.Tests;

public class SceneryBakerTests
{
    private static SceneryBaker.Part Box(Vector3 at, Vector3 size, float yaw = 0f, Engine.Color? color = null, bool lit = true) =>
        new(MeshShape.Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), color ?? Engine.Color.white, lit);

    private static List<SceneryBaker.Area> Bake(params SceneryBaker.Part[] parts) => SceneryBaker.Bake(parts, ShapeMeshes.Build);

    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, MeshBuilder mesh, int first)> Triangles(IEnumerable<MeshBuilder> meshes)
    {
        foreach (var m in meshes)
            for (int t = 0; t < m.Indices.Count; t += 3)
                yield return (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]], m, t);
    }

    private static Vector3 Unmirror(Vector3 p) => new(-p.X, p.Y, p.Z);

    [Fact]
    public void ABakedBoxLiesWhereTheEngineSaysFacingOutwardsInRaylibSpace()
    {
        var centre = new Vector3(3f, 1f, 5f);
        var size = new Vector3(2f, 0.5f, 4f);
        var area = Assert.Single(Bake(Box(centre, size, yaw: 0.6f, color: Engine.Color.Rgb(200, 100, 50), lit: false)));
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(centre);
        Matrix4x4.Invert(world, out var toLocal);
        var all = area.meshes.Concat(area.undersides).ToList();
        Assert.Equal(12, Triangles(all).Count());
        foreach (var (a, b, c, mesh, first) in Triangles(all))
        {
            // Back in the engine's axes every corner is a corner of the unit box.
            foreach (var p in new[] { a, b, c })
            {
                var local = Vector3.Transform(Unmirror(p), toLocal);
                Assert.Equal(0.5f, MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z))), 3);
            }
            // Counter-clockwise seen from outside (Raylib's culling keeps these), with vertex normals along the face.
            var n = Vector3.Cross(b - a, c - a);
            var outward = (a + b + c) / 3f - new Vector3(-centre.X, centre.Y, centre.Z);
            Assert.True(Vector3.Dot(n, outward) > 0, "a face points inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[first]], Vector3.Normalize(n)) > 0.99f, "a vertex normal is off its face");
        }
        Assert.All(all, m => Assert.All(m.Colors, c => Assert.Equal(0xFF3264C8u, c)));
        Assert.All(all, m => Assert.All(m.TexCoords, uv => Assert.Equal(0f, uv.X)));
        Assert.Equal(centre.X - 0.5f * (2f * MathF.Cos(0.6f) + 4f * MathF.Sin(0.6f)), area.min.X, 3);
    }

    [Fact]
    public void FacesTurnedDownAreKeptApartAndTheRestRunFromTheHighestDown()
    {
        var area = Assert.Single(Bake(
            Box(new Vector3(0, -0.3f, 0), new Vector3(6, 0.6f, 1.5f)),
            Box(new Vector3(0, 0.01f, 0), new Vector3(2, 0.02f, 1.5f)),
            Box(new Vector3(2.8f, 0.05f, 0), new Vector3(0.26f, 0.22f, 1.5f))));
        // The lane's and the kerb's bottoms are buried in the body; the body's own bottom is the one underside.
        var undersides = Triangles(area.undersides).ToList();
        Assert.Equal(2, undersides.Count);
        Assert.All(undersides, t => Assert.True(Vector3.Cross(t.b - t.a, t.c - t.a).Y < 0));
        Assert.All(undersides, t => Assert.Equal(-0.6f, t.a.Y, 4));
        var heights = Triangles(area.meshes).Select(t => (t.a.Y + t.b.Y + t.c.Y) / 3f).ToList();
        Assert.Equal(3 * 10, heights.Count);
        Assert.Equal(heights.OrderByDescending(h => h).ToList(), heights);
    }

    public static TheoryData<string, int> Layouts => new()
    {
        // Two road pieces overlapping end to end: the end of each inside the other goes.
        { "overlapping pieces", 24 - 4 },
        // A box standing on another: the two faces that touch go.
        { "stacked", 24 - 4 },
        // Side by side, just touching: the touching sides face out of their own boxes into the other one.
        { "touching sides", 24 - 4 },
        // The same box twice: its faces are drawn twice, never buried.
        { "duplicate", 24 },
        // A small box wholly inside a big one.
        { "inside", 12 },
        // Apart: nothing goes.
        { "apart", 24 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void FacesBuriedInAnotherBoxAreLeftOut(string layout, int triangles)
    {
        var one = Box(Vector3.Zero, new Vector3(2, 0.6f, 1.5f));
        var other = layout switch
        {
            "overlapping pieces" => Box(new Vector3(0, 0, 1.4f), new Vector3(2, 0.6f, 1.5f)),
            "stacked" => Box(new Vector3(0, 0.6f, 0), new Vector3(2, 0.6f, 1.5f)),
            "touching sides" => Box(new Vector3(2, 0, 0), new Vector3(2, 0.6f, 1.5f)),
            "duplicate" => one,
            "inside" => Box(Vector3.Zero, new Vector3(0.5f, 0.2f, 0.5f)),
            _ => Box(new Vector3(5, 0, 0), new Vector3(2, 0.6f, 1.5f)),
        };
        var area = Assert.Single(Bake(one, other));
        Assert.Equal(triangles, Triangles(area.meshes.Concat(area.undersides)).Count());
    }

    [Fact]
    public void PartsAreGroupedByAreaAndWidePartsGoTogetherLast()
    {
        float s = SceneryBaker.AreaSize;
        var areas = Bake(
            Box(new Vector3(1, 0, 1), Vector3.One),
            Box(new Vector3(s - 1, 0, 2), Vector3.One),
            Box(new Vector3(s + 1, 0, 1), Vector3.One),
            Box(new Vector3(1, 0, -1), Vector3.One),
            Box(new Vector3(0, -4, 0), new Vector3(300, 1, 300)),
            Box(new Vector3(100, 0, 0), new Vector3(2 * s, 1, 1)));
        Assert.Equal(4, areas.Count);
        Assert.Equal(new[] { 24, 12, 12 }, areas.Take(3).Select(a => Triangles(a.meshes.Concat(a.undersides)).Count()));
        Assert.Equal(new[] { false, false, false, true }, areas.Select(a => a.wide));
        Assert.True(areas[3].radius > 150f);
    }

    [Fact]
    public void AnAreaTooBigForSixteenBitIndicesIsSplitIntoSeveralMeshes()
    {
        // Tiles of four vertices each, more than 16-bit indices reach.
        var parts = new List<SceneryBaker.Part>();
        for (int i = 0; i < 17000; i++)
            parts.Add(new SceneryBaker.Part(MeshShape.Plane, Matrix4x4.CreateScale(0.05f) * Matrix4x4.CreateTranslation(i % 130 * 0.09f, 0f, i / 130 * 0.09f), Engine.Color.white, true));
        var area = Assert.Single(SceneryBaker.Bake(parts, ShapeMeshes.Build));
        Assert.True(area.meshes.Count > 1);
        Assert.All(area.meshes, m => Assert.True(m.VertexCount <= ushort.MaxValue));
        Assert.Equal(17000 * 2, Triangles(area.meshes).Count());
    }
}
