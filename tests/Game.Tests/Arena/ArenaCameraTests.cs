/*
 * Checks that the arena camera keeps the whole grid and the enemies inside the window with a
 * margin. One test sets the window size before the arrival at the arena, the other changes it
 * afterwards. Both end in OnScreen, which surrounds each cell and enemy with a box, projects the
 * box corners through the camera and compares them with the window in pixels.
 */
using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Flow;

namespace Game.Tests.ArenaGrid;

/// <summary>The view the camera settles on in the arena: the whole grid and the enemies' side on screen.</summary>
[Collection("GameContext")]
public class ArenaCameraTests
{
    // What must be on screen: every tile with a level-4 soldier standing on it, and every enemy on its pad.
    private const float TileHalf = 0.56f, SoldierTop = 2.0f, PadHalf = 0.9f, EnemyTop = 1.5f;

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(1, 720, 960)]
    [InlineData(21, 540, 960)]
    [InlineData(21, 720, 960)]
    [InlineData(21, 1080, 1920)]
    public void TheWholeGridAndTheEnemiesFitAPortraitWindowWithAMargin(int level, int width, int height)
    {
        // Starts before the arena, so the window size is already set when the camera arrives
        // there.
        using var s = ArenaScene.AtRoad(ArenaScene.Record(level));
        s.host.Screen.width = width;
        s.host.Screen.height = height;
        s.ArriveAtArena();
        OnScreen(s, width, height);
    }

    [Fact]
    public void ResizingTheWindowInTheArenaFramesItAgain()
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(1));
        s.host.Screen.width = 540;
        s.host.Screen.height = 960;
        s.host.RunSeconds(0.1f);
        var tall = s.camera.transform.localPosition;
        // Only the width changes, from a 9:16 to a 3:4 window, so a camera that ignored the resize
        // would keep its position.
        s.host.Screen.width = 720;
        s.host.RunSeconds(0.1f);
        Assert.NotEqual(tall, s.camera.transform.localPosition);
        OnScreen(s, 720, 960);
    }

    private static void OnScreen(ArenaScene s, int width, int height)
    {
        var arena = s.arena.transform;
        // Boxes are laid out along the arena's own axes, so they stay aligned with the grid if the
        // arena is turned in the world. Their height follows the world's y axis.
        var right = arena.TransformDirection(Vector3.UnitX);
        var forward = arena.TransformDirection(Vector3.UnitZ);
        var points = new List<(string what, Vector3 at)>();
        // Adds the eight corners of a box standing on the given point: two offsets along each of
        // three axes.
        void Box(string what, Vector3 feet, float half, float top)
        {
            foreach (float dx in new[] { -half, half })
                foreach (float dz in new[] { -half, half })
                    foreach (float dy in new[] { 0f, top })
                        points.Add((what, feet + dx * right + dz * forward + dy * Vector3.UnitY));
        }
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
                Box($"cell ({x}, {y})", s.arena.AnchorPosition(x, y), TileHalf, SoldierTop);
        // Without this an empty enemy list would let the loop below pass unchecked.
        Assert.NotEmpty(s.arena.enemyInArena);
        // Taking heightAdd off the enemy's position brings the box down to the foot of the enemy.
        foreach (var e in s.arena.enemyInArena)
            Box("enemy " + e.gameObject.name, e.transform.position - s.arena.heightAdd * Vector3.UnitY, PadHalf, EnemyTop);

        // The margin is 3 percent of each side, for example 16.2 by 28.8 pixels in a 540 by 960
        // window.
        float mx = 0.03f * width, my = 0.03f * height;
        foreach (var (what, at) in points)
        {
            var p = s.camera.WorldToScreenPoint(at);
            // A point behind the camera can still project to coordinates inside the window, so its
            // depth must be positive as well.
            Assert.True(p.Z > 0f && p.X >= mx && p.X <= width - mx && p.Y >= my && p.Y <= height - my,
                $"{what}: {at} shows at ({p.X:0}, {p.Y:0}) on {width}x{height}");
        }
    }
}
