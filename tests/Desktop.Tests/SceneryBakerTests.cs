using System.Numerics;
using Engine;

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
        var undersides = Triangles(area.undersides).ToList();
        Assert.Equal(3 * 2, undersides.Count);
        Assert.All(undersides, t => Assert.True(Vector3.Cross(t.b - t.a, t.c - t.a).Y < 0));
        var heights = Triangles(area.meshes).Select(t => (t.a.Y + t.b.Y + t.c.Y) / 3f).ToList();
        Assert.Equal(3 * 10, heights.Count);
        Assert.Equal(heights.OrderByDescending(h => h).ToList(), heights);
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
        var parts = new List<SceneryBaker.Part>();
        for (int i = 0; i < 4000; i++) parts.Add(Box(new Vector3(i % 50 * 0.2f, i / 50 * 0.01f, 0.5f), new Vector3(0.1f)));
        var area = Assert.Single(SceneryBaker.Bake(parts, ShapeMeshes.Build));
        Assert.True(area.meshes.Count > 1);
        Assert.All(area.meshes, m => Assert.True(m.VertexCount <= ushort.MaxValue));
        Assert.Equal(4000 * 12, Triangles(area.meshes.Concat(area.undersides)).Count());
    }
}
