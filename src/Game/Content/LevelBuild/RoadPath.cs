using System.Numerics;
using Game.Data;

namespace Game.Content.LevelBuild;

/// <summary>
/// A level's run path as the crowd's path tween follows it (the engine's Catmull-Rom curve through every
/// waypoint), measured by distance, with the heights of the raised stretches. Road objects are placed by
/// distance along it and offset across it.
/// </summary>
public sealed class RoadPath
{
    /// <summary>How far a raised road's surface lies below its landing height: the crowd runs 0.4 above the
    /// landing height there and 0.62 above the ground elsewhere, so the surface sits where feet land.</summary>
    public const float RaisedSurfaceDrop = 0.22f;
    /// <summary>Length of the ramps up to and down from a raised road.</summary>
    public const float RampLength = 2.2f;

    private readonly LevelRoute _route;
    private readonly List<(float from, float to, float height)> _raised = new();

    public RoadPath(LevelFile file)
    {
        var pts = new List<Vector3>();
        foreach (var p in file.AllWaypoints())
        {
            var v = p.ToVector3();
            if (pts.Count > 0 && Vector3.DistanceSquared(pts[^1], v) < 1e-8f) continue;
            pts.Add(v);
        }
        if (pts.Count == 0) pts.Add(Vector3.Zero);
        Points = pts;
        _route = new LevelRoute(pts);
        HalfWidth = file.roadHalfWidth;
        foreach (var o in file.objects)
            if (o.tag == LevelTags.RaisedRoad) _raised.Add((o.at, o.at + o.length, o.height));
    }

    public IReadOnlyList<Vector3> Points { get; }
    public float Length => _route.Length;
    public float HalfWidth { get; }

    public Vector3 Position(float at) => _route.PositionAt(Math.Clamp(at, 0f, Length));

    /// <summary>Unit direction of travel, level with the ground.</summary>
    public Vector3 Forward(float at) => _route.DirectionAt(at);

    public Vector3 Right(float at) => _route.RightAt(at);

    /// <summary>Heading in degrees about the vertical (0 along +z, 90 along +x).</summary>
    public float Yaw(float at) => _route.YawAt(at);

    /// <summary>World point <paramref name="at"/> along the road and <paramref name="side"/> across it, on the ground.</summary>
    public Vector3 Place(float at, float side) => _route.Place(at, side);

    /// <summary>Height of the surface the crowd runs on at <paramref name="at"/>: raised stretches lift it.</summary>
    public float Surface(float at)
    {
        foreach (var (from, to, h) in _raised)
            if (at >= from + RampLength * 0.5f && at <= to) return h - RaisedSurfaceDrop;
        return 0f;
    }

    /// <summary>True inside a raised stretch or one of its ramps, where the ground road is not drawn.</summary>
    public bool InRaised(float at)
    {
        foreach (var (from, to, _) in _raised)
            if (at >= from && at <= to + RampLength) return true;
        return false;
    }
}
