/*
 * Checks the geometry of the meshes ShapeMeshes makes, reading their positions, normals and
 * indices directly without drawing. Closed shapes must fill their box, wind outwards and have no
 * open edge, the plane must face up, and coarser levels must have fewer triangles. Both the
 * winding tests and the edge test read the indices in threes, and take the order of a triangle's
 * corners as the side it faces.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

public class ShapeMeshTests
{
    /// <summary>
    /// Maps a readable test name to a mesh, either from a shape's own method with explicit counts
    /// or from Build at a level. Names keep the inline data and the failure messages plain; a new
    /// name needs an arm here, or the call throws.
    /// </summary>
    private static MeshBuilder Build(string name) => name switch
    {
        "cube" => ShapeMeshes.Cube(),
        "sphere" => ShapeMeshes.Sphere(10, 6),
        "sphere coarse" => ShapeMeshes.Sphere(6, 4),
        "cylinder" => ShapeMeshes.Cylinder(10),
        "cylinder coarse" => ShapeMeshes.Cylinder(6),
        "cone" => ShapeMeshes.Cone(12),
        "cone coarse" => ShapeMeshes.Cone(6),
        "capsule" => ShapeMeshes.Capsule(10, 3),
        "capsule coarse" => ShapeMeshes.Capsule(6, 2),
        "sphere middle" => ShapeMeshes.Build(MeshShape.Sphere, 1),
        "cylinder middle" => ShapeMeshes.Build(MeshShape.Cylinder, 1),
        "cone middle" => ShapeMeshes.Build(MeshShape.Cone, 1),
        "capsule middle" => ShapeMeshes.Build(MeshShape.Capsule, 1),
        "sphere far" => ShapeMeshes.Build(MeshShape.Sphere, 3),
        "cylinder far" => ShapeMeshes.Build(MeshShape.Cylinder, 3),
        "cone far" => ShapeMeshes.Build(MeshShape.Cone, 3),
        "capsule far" => ShapeMeshes.Build(MeshShape.Capsule, 3),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("cube", 1f)]
    [InlineData("sphere", 1f)]
    [InlineData("sphere coarse", 1f)]
    [InlineData("cylinder", 1f)]
    [InlineData("cylinder coarse", 1f)]
    [InlineData("cone", 1f)]
    [InlineData("cone coarse", 1f)]
    [InlineData("capsule", 2f)]
    [InlineData("capsule coarse", 2f)]
    [InlineData("sphere middle", 1f)]
    [InlineData("cylinder middle", 1f)]
    [InlineData("cone middle", 1f)]
    [InlineData("capsule middle", 2f)]
    [InlineData("sphere far", 1f)]
    [InlineData("cylinder far", 1f)]
    [InlineData("cone far", 1f)]
    [InlineData("capsule far", 2f)]
    public void ClosedShapesAreCentredFillTheirBoxAndFaceOutwards(string name, float height)
    {
        var mesh = Build(name);
        var size = new Vector3(1, height, 1);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        // This also rules out an odd number of sides: a pentagon with one corner at X = 0.5
        // reaches only to -0.405 on the other side, which puts its middle near 0.048.
        Assert.True(Vector3.Distance((min + max) * 0.5f, Vector3.Zero) < 1e-4f, $"{name} is not centred");
        // Polygonal shapes fall short of their box across the facets, never along Y.
        Assert.Equal(size.Y, max.Y - min.Y, 3);
        Assert.InRange(max.X - min.X, size.X * 0.95f, size.X + 1e-4f);
        // Z has the looser limit because a six-sided ring with corners on the X axis spans 1 along
        // X but only sin 60° = 0.866 along Z.
        Assert.InRange(max.Z - min.Z, size.Z * 0.85f, size.Z + 1e-4f);

        var idx = mesh.Indices;
        Assert.Equal(0, idx.Count % 3);
        for (int t = 0; t < idx.Count; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            // The cross product follows the order of the corners, so swapping two of them turns it
            // round; its length is twice the triangle's area.
            var n = Vector3.Cross(b - a, c - a);
            // This comes before the direction checks, since a triangle with no area, such as a
            // quad collapsed at a pole, has no direction to compare.
            Assert.True(n.LengthSquared() > 1e-12f, $"{name} triangle {t / 3} is degenerate");
            // Counter-clockwise seen from outside: the face normal points away from the centre (all shapes are convex).
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0, $"{name} triangle {t / 3} faces inwards");
            // Vertex normals agree with the face they belong to.
            Assert.True(Vector3.Dot(mesh.Normals[idx[t]], n) > 0, $"{name} triangle {t / 3} has a normal against its face");
        }
    }

    [Fact]
    public void PlaneFacesUpWithTextureCoordinatesAcrossIt()
    {
        var plane = ShapeMeshes.Plane();
        Assert.Equal(4, plane.VertexCount);
        Assert.All(plane.Positions, p => Assert.Equal(0f, p.Y));
        var idx = plane.Indices;
        for (int t = 0; t < idx.Count; t += 3)
        {
            // All corners lie at Y = 0, so this vector has only a Y part and its sign alone tells
            // which side faces up.
            var n = Vector3.Cross(plane.Positions[idx[t + 1]] - plane.Positions[idx[t]], plane.Positions[idx[t + 2]] - plane.Positions[idx[t]]);
            Assert.True(n.Y > 0, "the plane faces down");
        }
    }

    [Fact]
    public void CoarseMeshesAreCheaperThanFineOnes()
    {
        // The halves are whole-number divisions, so the coarse mesh must have strictly fewer than
        // half the vertices, rounded down.
        Assert.True(ShapeMeshes.Sphere(6, 4).VertexCount < ShapeMeshes.Sphere(10, 6).VertexCount / 2);
        Assert.True(ShapeMeshes.Capsule(6, 2).VertexCount < ShapeMeshes.Capsule(10, 3).VertexCount / 2);
        // Level 0 is the finest. Each level is compared with the one before it, so two
        // neighbouring levels with equal index counts fail even if the last is far cheaper than
        // the first.
        foreach (var shape in new[] { MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Cone })
            for (int level = 1; level < ShapeMeshes.Levels; level++)
                Assert.True(ShapeMeshes.Build(shape, level).Indices.Count < ShapeMeshes.Build(shape, level - 1).Indices.Count, $"{shape} level {level} is not cheaper than level {level - 1}");
    }

    /// <summary>
    /// Every edge of a closed shape is shared by exactly two triangles that run along it in opposite
    /// directions: no slice left open at the seam, no pole or cap with a gap, no triangle wound against its
    /// neighbours. Edges are matched by position, since a cap and the side it closes have vertices of their own.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Cube)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cone)]
    public void RoundShapesAreClosedAtEveryLevel(MeshShape shape)
    {
        for (int level = 0; level < ShapeMeshes.Levels; level++)
        {
            var mesh = ShapeMeshes.Build(shape, level);
            var edges = new Dictionary<(Vector3, Vector3), int>();
            // Rounding to four decimals lets corners that were computed by different sums meet in
            // one key, and adding 0f turns -0 into 0. Corners of a triangle must stay further
            // apart than that rounding, or an edge would shrink to a point.
            static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Count; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    // The remainder closes the triangle: k = 2 gives the edge from the third
                    // corner back to the first.
                    var edge = (Key(mesh.Positions[idx[t + k]]), Key(mesh.Positions[idx[t + (k + 1) % 3]]));
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
            // Two neighbours on the edge A to B should store (A, B) and (B, A), once each. If one
            // is wound the wrong way both store (A, B), so the count is 2; if one is missing, the
            // reversed key is not found.
            foreach (var ((from, to), count) in edges)
            {
                Assert.True(count == 1, $"{shape} level {level}: the edge {from} to {to} runs the same way in {count} triangles");
                Assert.True(edges.ContainsKey((to, from)), $"{shape} level {level}: the edge {from} to {to} has no triangle on its other side");
            }
        }
    }
}
