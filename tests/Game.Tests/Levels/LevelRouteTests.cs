/*
 * Checks the curve that turns a distance along a level's road into a position, a heading and a
 * sideways direction. Simple shapes with known answers come first: straight roads, a bend between
 * waypoints and a quarter circle. The last tests build the route from a whole level and compare it
 * with the engine's MotionPath, because objects placed by one and a crowd moved by the other must
 * meet at the same spots.
 */
using System.Numerics;
using Engine.Tweens;
using Game.Content.Levels;
using Game.Data;

namespace Game.Tests.Levels;

public class LevelRouteTests
{
    /// <summary>
    /// Compares by straight-line distance, so one tolerance covers all three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f)]   // along +z: right is +x
    [InlineData(1f, 0f, 90f, 0f, -1f)]  // along +x: right is -z
    [InlineData(0f, -1f, 180f, -1f, 0f)]
    public void On_a_straight_road_distance_side_and_heading_are_exact(float dx, float dz, float yaw, float rx, float rz)
    {
        // Starting away from the origin makes a result that forgets the first waypoint fail.
        var start = new Vector3(3, 0, 4);
        var route = new LevelRoute(new[] { start, start + new Vector3(dx, 0, dz) * 40f });

        Assert.Equal(40f, route.Length, 2);
        Near(start + new Vector3(dx, 0, dz) * 10f, route.PositionAt(10f));
        Near(new Vector3(rx, 0, rz), route.RightAt(10f));
        Near(start + new Vector3(dx, 0, dz) * 10f + new Vector3(rx, 0, rz) * 2f, route.Place(10f, 2f));
        // Adding 360 before the remainder brings a heading of -180 to 180, so either sign of a
        // half turn passes. The last argument, an int, counts decimal places.
        Assert.Equal(yaw, (route.YawAt(10f) + 360f) % 360f, 1);
    }

    [Fact]
    public void The_curve_passes_through_every_waypoint_and_clamps_at_its_ends()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(6, 0, 20), new Vector3(6, 0, 30) };
        var route = new LevelRoute(pts);

        for (int i = 0; i < pts.Length; i++) Near(pts[i], route.PositionAt(route.DistanceAtPoint(i)));
        Near(pts[0], route.PositionAt(-5f));
        Near(pts[^1], route.PositionAt(route.Length + 5f));
        // The straight lines between the waypoints add up to 10 + 11.66 + 10 = 31.66, and the
        // curve may bulge only a little beyond that.
        Assert.True(route.Length > 30f && route.Length < 33f, $"length {route.Length}");
    }

    [Fact]
    public void A_bend_drawn_through_arc_points_measures_like_the_arc()
    {
        // A quarter circle of radius 20, a waypoint every 15 degrees, as the level generator draws bends.
        var pts = new List<Vector3>();
        for (int a = 0; a <= 90; a += 15)
        {
            float r = a * MathF.PI / 180f;
            pts.Add(new Vector3(20f - 20f * MathF.Cos(r), 0, 20f * MathF.Sin(r)));
        }
        var route = new LevelRoute(pts);

        // A quarter of a circle of radius 20 is 10 pi, about 31.4 units. The float third argument
        // is a tolerance, unlike the int precision used above.
        Assert.Equal(MathF.PI * 10f, route.Length, 0.3f);
        Assert.Equal(45f, route.YawAt(route.Length / 2f), 1f);
    }

    [Fact]
    public void A_level_route_runs_through_every_road_in_order()
    {
        var level = LevelTestAssets.ValidLevel();
        level.roads.Add(new LevelRoad { waypoints = { new LevelPoint(5, 0, 80), new LevelPoint(5, 0, 100) } });

        var route = LevelRoute.Of(level);

        // Four waypoints come from the fixture's road and two from the added one.
        Assert.Equal(6, route.PointCount);
        Near(new Vector3(5, 0, 100), route.PositionAt(route.Length));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(32)]
    public void Objects_are_placed_on_the_same_curve_the_crowd_tweens_along(int number)
    {
        // Reads the shipped levels, so these numbers must exist there and pass validation or the
        // lookup throws.
        var level = LevelCatalogue.Load(LevelTestAssets.AssetsDir()).Levels[number];
        var points = level.AllWaypoints().Select(p => p.ToVector3()).ToArray();
        var route = LevelRoute.Of(level);
        var path = new MotionPath(points, PathType.CatmullRom);

        Assert.Equal(path.Length, route.Length, 0.05f);
        // Sampling all along the route catches drift in the middle that equal lengths alone would
        // hide.
        for (float d = 0; d <= route.Length; d += 7.3f)
            Near(path.PositionAtDistance(d), route.PositionAt(d), 0.05f);
    }
}
