using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Run;

namespace Game.Tests.ArenaGrid;

public class FigurePickShapeTests
{
    // A ray down the -Z axis from z = 10 at (x, y), against a unit shape at the origin scaled by 2 and
    // turned 90 degrees about Z (so the cylinder lies along X): hit or miss, and the distance.
    [Theory]
    [InlineData(MeshShape.Cube, 0f, 0f, true, 9f)]
    [InlineData(MeshShape.Cube, 0.99f, 0.99f, true, 9f)]
    [InlineData(MeshShape.Cube, 1.01f, 0f, false, 0f)]
    [InlineData(MeshShape.Sphere, 0f, 0f, true, 9f)]
    [InlineData(MeshShape.Sphere, 0.9f, 0.9f, false, 0f)] // inside the box, outside the ball
    [InlineData(MeshShape.Cylinder, 0.95f, 0f, true, 9f)]  // along its length (x), the ray meets the side
    [InlineData(MeshShape.Cylinder, 0f, 0.99f, true, 9.86f)]
    [InlineData(MeshShape.Cylinder, 1.1f, 0f, false, 0f)]   // past its end cap
    [InlineData(MeshShape.Capsule, 1.9f, 0f, true, 9f)]    // a capsule is 2 long: turned and scaled, 4 along x
    [InlineData(MeshShape.Capsule, 0f, 1.1f, false, 0f)]
    public void ARayMeetsAShapeWhereItIsDrawn(MeshShape shape, float x, float y, bool hits, float distance)
    {
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var ray = new Ray(new Vector3(x, y, 10f), -Vector3.UnitZ);
        bool hit = FigurePick.HitShape(ray, world, shape, out float d);
        Assert.Equal(hits, hit);
        if (hits) Assert.Equal(distance, d, 1);
    }
}

/// <summary>A press in the arena takes the soldier whose drawn figure is under the finger.</summary>
[Collection("GameContext")]
public class FigurePickSceneTests
{
    // A level-9 melee behind a level-1 in every column: the big ones' picking bodies are wide.
    [Theory]
    [InlineData(0)] // the back row: from the camera's height its wide bodies reach over the heads in front
    public void APressOnAHeadShowingBehindABigSoldierPicksThatHeadNotTheBigOne(int bigRow)
    {
        var layout = new List<SoldiersaveMatrix>();
        for (int x = 0; x < Arena.Width; x++)
        {
            layout.Add(new SoldiersaveMatrix(x, bigRow, SoldierType.Melee, 9));
            layout.Add(new SoldiersaveMatrix(x, 1, SoldierType.Range, 1));
        }
        using var s = ArenaScene.InArena(ArenaScene.Record(1, layout.ToArray()));
        int standing = s.arena.soldiersInArena.Count;
        var mask = ArenaLayers.PickingMask(s.host.Physics);
        int tried = 0;
        var wrong = new List<string>();
        for (int x = 0; x < Arena.Width; x++)
        {
            var back = s.At(x, 1);
            var front = s.At(x, bigRow);
            // Points over the small soldier's figure that the big one's picking body also covers, but not its figure.
            var head = s.Screen(back.transform.position);
            for (int dy = -60; dy <= 60; dy += 6)
                for (int dx = -30; dx <= 30; dx += 6)
                {
                    var at = head + new Vector2(dx, dy);
                    var ray = s.camera.ScreenPointToRay(at);
                    if (!FigurePick.Hit(ray, back, out _) || FigurePick.Hit(ray, front, out _)) continue;
                    if (!s.host.Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask)) continue;
                    if (hit.collider.gameObject.GetComponentInParent<SoldierBase>() != front) continue;
                    tried++;
                    s.Press(at);
                    var picked = Controller.ins.chooseSoldier;
                    s.input.MoveTo(s.Screen(s.arena.AnchorPosition(x, 1)));
                    s.host.Tick();
                    s.Release();
                    s.host.RunSeconds(Arena.DropTime + 0.1f);
                    if (picked != back) wrong.Add($"({dx}, {dy}) from ({x}, 1) picked {(picked == null ? "nothing" : $"({picked.x}, {picked.y})")}");
                }
        }
        Assert.True(tried > 0, "no point where the wide picking body covers the head behind: nothing was tried");
        Assert.Empty(wrong);
        Assert.Equal(standing, s.arena.soldiersInArena.Count);
    }
}
