/*
 * Checks MotionPath as plain geometry and then the tweens that move objects along it. Positions
 * are asked for by fraction of the path's length, from 0 at the first point to 1 at the last,
 * which is what gives a steady speed over uneven segments. The geometry tests mostly share Road,
 * whose straight segments measure 2, 6, 8 and 1. The tween tests run a host frame by frame at
 * about 60 frames per second and look at where the object is and which way it faces.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class PathTests
{
    // Uneven spacing on purpose: short and long segments and a sharp turn.
    private static readonly Vector3[] Road =
    {
        new(0, 0, 0), new(2, 0, 0), new(2, 0, 6), new(10, 0, 6), new(10, 0, 7),
    };

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void PathPassesThroughEveryPoint(PathType type)
    {
        var path = new MotionPath(Road, type);
        for (int i = 0; i < Road.Length; i++)
        {
            // FractionAtPoint turns a point's index into its share of the length. On the straight
            // path point 1 lies at 2 / 17, about 0.118, and not at a quarter.
            var p = path.PositionAt(path.FractionAtPoint(i));
            Assert.True(Vector3.Distance(Road[i], p) < 1e-3f, $"point {i}: {p}");
        }
        Assert.Equal(Road[0], path.PositionAt(0f));
        Assert.Equal(Road[^1], path.PositionAt(1f));
        // Fractions beyond 1 stay on the last point.
        Assert.Equal(Road[^1], path.PositionAt(7f));
    }

    [Fact]
    public void LinearLengthIsTheSumOfSegmentsAndTheCurveIsLonger()
    {
        var linear = new MotionPath(Road, PathType.Linear);
        Assert.Equal(2f + 6f + 8f + 1f, linear.Length, 4);
        var curve = new MotionPath(Road, PathType.CatmullRom);
        // A curve through the same points cannot be shorter than the straight lines. The upper
        // bound catches loops or wide swings between points.
        Assert.True(curve.Length > linear.Length);
        Assert.True(curve.Length < linear.Length * 1.2f);
    }

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void EqualFractionsAreEqualDistances(PathType type)
    {
        var path = new MotionPath(Road, type);
        const int n = 200;
        float expected = path.Length / n;
        var prev = path.PositionAt(0f);
        for (int i = 1; i <= n; i++)
        {
            var p = path.PositionAt(i / (float)n);
            float step = Vector3.Distance(prev, p);
            // A chord is never longer than its arc; at the sharp corners of the straight path it is shorter.
            Assert.True(step <= expected * 1.02f, $"step {i}: {step} vs {expected}");
            // The lower bound is for the curve only. On the straight path a step split evenly
            // around a right angle spans just about 0.71 of its length.
            if (type == PathType.CatmullRom) Assert.True(step >= expected * 0.95f, $"step {i}: {step} vs {expected}");
            prev = p;
        }
    }

    [Fact]
    public void TangentPointsAlongTheDirectionOfTravel()
    {
        var path = new MotionPath(Road);
        for (float f = 0.01f; f < 1f; f += 0.01f)
        {
            // The direction of travel is estimated from two positions close on either side,
            // independently of TangentAt.
            var ahead = Vector3.Normalize(path.PositionAt(f + 0.001f) - path.PositionAt(f - 0.001f));
            var tangent = path.TangentAt(f);
            Assert.Equal(1f, tangent.Length(), 3);
            Assert.True(Vector3.Dot(ahead, tangent) > 0.99f, $"at {f}");
        }
        // At the very start there is nothing behind to measure from, so the tangent is checked
        // against the first segment, which runs along X.
        Assert.Equal(Vector3.UnitX, path.TangentAt(0f));
    }

    [Fact]
    public void ASinglePointPathHasNoLength()
    {
        var path = new MotionPath(new[] { new Vector3(1, 2, 3) });
        Assert.Equal(0f, path.Length);
        Assert.Equal(new Vector3(1, 2, 3), path.PositionAt(0.5f));
        // A path without length has no direction, and the zero vector is returned instead of the
        // NaN that normalising it would give.
        Assert.Equal(Vector3.Zero, path.TangentAt(0.5f));
        Assert.Throws<ArgumentException>(() => new MotionPath(ReadOnlySpan<Vector3>.Empty));
    }

    [Fact]
    public void PathTweenRunsThroughTheWaypointsAtSteadySpeedFacingAhead()
    {
        using var host = TweenFixture.Host();
        var soldier = host.CreateObject("soldier");
        // The tween adds the object's position as the first point, so these four waypoints make a
        // path of five. Passing all of Road would repeat the start.
        var waypoints = Road[1..]; // the soldier stands on the first point
        // The ease is set to linear because the runner's default slows down towards the end and
        // would break the steady speed checked below.
        var tween = soldier.transform.TweenPath(waypoints, 2f, PathType.CatmullRom, orientToPath: true).SetEase(Ease.Linear);
        var path = tween.Path!;
        Assert.Equal(Road.Length, path.PointCount);
        Assert.Equal(new MotionPath(Road).Length, path.Length, 3);

        // Index 0 holds the state before the first tick, so positions[i] is the place after i
        // ticks.
        var positions = new List<Vector3> { soldier.transform.position };
        var forwards = new List<Vector3> { soldier.transform.forward };
        // Two seconds take about 120 ticks; the extra ones make sure the tween has finished.
        for (int i = 0; i < 130; i++)
        {
            host.Tick();
            positions.Add(soldier.transform.position);
            forwards.Add(soldier.transform.forward);
        }
        Assert.Equal(Road[^1], positions[^1]);

        // Length divided by the two seconds, times the seconds in a frame, is the distance covered
        // per tick.
        float perFrame = path.Length / 2f * TweenFixture.Frame;
        foreach (var w in waypoints)
        {
            float nearest = positions.Min(p => Vector3.Distance(p, w));
            // Ticks rarely fall exactly on a waypoint, but the nearest one can be at most half a
            // step away.
            Assert.True(nearest <= perFrame * 0.5f + 1e-3f, $"missed {w} by {nearest}");
        }
        // The range leaves out the first step and the end, where a tick may cover only part of a
        // frame's distance. The look ahead at i + 1 reaches 119 at most, still before the finish.
        for (int i = 2; i < 119; i++)
        {
            var step = positions[i] - positions[i - 1];
            // Steps are straight chords, a little shorter than the arc in bends, so there is more
            // room below than above.
            Assert.InRange(step.Length(), perFrame * 0.95f, perFrame * 1.01f);
            var travel = Vector3.Normalize(positions[i + 1] - positions[i - 1]);
            Assert.True(Vector3.Dot(travel, forwards[i]) > 0.98f, $"frame {i} faces away from its travel");
        }
    }

    [Fact]
    public void RelativePathsStartWhereTheObjectIsWhenItStarts()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("a");
        // The points are offsets here. They are added to the position the object has when the
        // delay ends: (100, 0, 0) plus (5, 0, 5) gives (105, 0, 5).
        var tween = go.transform.TweenPath(new[] { new Vector3(0, 0, 5), new Vector3(5, 0, 5) }, 1f, PathType.Linear)
            .SetRelative().SetDelay(0.1f);
        go.transform.position = new Vector3(100, 0, 0); // moved before the delay ends
        // Delay and travel take 1.1 seconds, about 66 frames.
        host.RunFrames(80);
        Assert.Equal(new Vector3(105, 0, 5), go.transform.position);
        Assert.Equal(new Vector3(100, 0, 0), tween.Path!.StartPoint);
    }

    [Fact]
    public void ASharedPathCanBeFollowedByManyObjects()
    {
        using var host = TweenFixture.Host();
        var path = new MotionPath(Road);
        var a = host.CreateObject("a");
        var b = host.CreateObject("b");
        b.transform.position = new Vector3(0, 0, -3);
        a.transform.TweenPath(path, 1f);
        // Both tweens use one path object, but this one is shifted to start at b, three units back
        // along Z. The shift must not be written into the path, or a would move along it as well.
        b.transform.TweenPath(path, 1f).SetRelative();
        host.RunFrames(70);
        Assert.Equal(Road[^1], a.transform.position);
        Assert.Equal(Road[^1] + new Vector3(0, 0, -3), b.transform.position);
        // The shared path itself is left as it was built.
        Assert.Equal(Road[0], path.StartPoint);
        Assert.Equal(Road.Length, path.PointCount);
    }

    [Fact]
    public void AYoyoPathFacesBackOnTheWayBack()
    {
        using var host = TweenFixture.Host();
        var go = host.CreateObject("guard");
        // Two yoyo loops are one trip out and one back, a second each.
        go.transform.TweenPath(new[] { new Vector3(0, 0, 10) }, 1f, PathType.Linear, orientToPath: true).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(30);
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.UnitZ) > 0.999f);
        // This makes 90 frames, the middle of the way back, where the facing must have turned
        // round with the travel.
        host.RunFrames(60);
        Assert.True(Vector3.Dot(go.transform.forward, -Vector3.UnitZ) > 0.999f);
        // After 130 frames both loops are over and the guard is exactly where it began.
        host.RunFrames(40);
        Assert.Equal(Vector3.Zero, go.transform.position);
    }
}
