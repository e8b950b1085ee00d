using System.Numerics;
using Engine;
using Game.Flow;
using Game.Tests.Levels;

namespace Game.Tests.ArenaGrid;

/// <summary>The arena's dressing as the renderer gets it.</summary>
[Collection("GameContext")]
public class ArenaLookTests
{
    // Less than this between two overlapping faces and the depth buffer cannot tell them apart at a distance.
    private const float Apart = 0.005f;

    private readonly record struct Face(string name, Vector2 centre, Vector2 axisX, Vector2 axisZ, Vector2 half, float top);

    [Fact]
    public void NoTwoFlatPartsOfTheArenaOrThePlazaShareAHeightWhereTheyOverlap()
    {
        int levels = Directory.GetFiles(Path.Combine(LevelTestAssets.AssetsDir(), "levels"), "level_*.json").Length;
        Assert.True(levels > 0);
        var faults = new List<string>();
        for (int n = 1; n <= levels; n++)
        {
            using var s = ArenaScene.AtRoad(ArenaScene.Record(n));
            var level = LevelManager.ins.currentLevel!;
            var faces = new List<Face>();
            Faces(level.arena!, faces);
            var plaza = level.transform.Find("Plaza");
            if (plaza != null) Faces(plaza, faces);
            for (int i = 0; i < faces.Count; i++)
                for (int j = i + 1; j < faces.Count; j++)
                    if (MathF.Abs(faces[i].top - faces[j].top) < Apart && Overlap(faces[i], faces[j]))
                        faults.Add($"level {n}: {faces[i].name} and {faces[j].name} both at {faces[i].top:0.000}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The top faces of the boxes directly under a part of the level.
    private static void Faces(Transform parent, List<Face> faces)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var t = parent.GetChild(i);
            var mr = t.gameObject.GetComponent<MeshRenderer>();
            if (mr == null || mr.shape != MeshShape.Cube || !t.gameObject.activeInHierarchy) continue;
            var size = t.lossyScale;
            var r = t.right;
            var f = t.forward;
            faces.Add(new Face(parent.gameObject.name + "/" + t.gameObject.name,
                new Vector2(t.position.X, t.position.Z), Vector2.Normalize(new Vector2(r.X, r.Z)), Vector2.Normalize(new Vector2(f.X, f.Z)),
                new Vector2(size.X / 2f, size.Z / 2f), t.position.Y + size.Y / 2f));
        }
    }

    // Two rectangles on the ground overlap unless some side of one separates them (by more than a hair).
    private static bool Overlap(Face a, Face b)
    {
        foreach (var axis in new[] { a.axisX, a.axisZ, b.axisX, b.axisZ })
        {
            float d = MathF.Abs(Vector2.Dot(b.centre - a.centre, axis));
            float ra = a.half.X * MathF.Abs(Vector2.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector2.Dot(a.axisZ, axis));
            float rb = b.half.X * MathF.Abs(Vector2.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector2.Dot(b.axisZ, axis));
            if (d >= ra + rb - 0.01f) return false;
        }
        return true;
    }
}
