using System.Numerics;
using Engine.Tweens;

namespace Game.Data;

/// <summary>
/// The run path of a level measured by distance, so that road objects given as "distance along the
/// road + offset across it" can be turned into world positions. It is the engine's Catmull-Rom motion
/// path through every waypoint in order: the same curve the crowd's path tween follows.
/// </summary>
public sealed class LevelRoute
{
    private readonly MotionPath _path;

    public LevelRoute(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) throw new ArgumentException("A route needs at least one point", nameof(points));
        var copy = new Vector3[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        _path = new MotionPath(copy, PathType.CatmullRom);
    }

    /// <summary>The route through every waypoint of the level's roads.</summary>
    public static LevelRoute Of(LevelFile level)
    {
        var pts = new List<Vector3>();
        foreach (var p in level.AllWaypoints()) pts.Add(p.ToVector3());
        if (pts.Count == 0) pts.Add(Vector3.Zero);
        return new LevelRoute(pts);
    }

    /// <summary>
    /// How fast a crowd with speed setting <paramref name="moveSpd"/> really covers this route from its first
    /// waypoint: the run lasts the straight distances between waypoints, all but the last, over the speed,
    /// while the crowd covers the whole curve in that time. Infinite when that count is 0 (two waypoints).
    /// </summary>
    public float RunSpeed(float moveSpd)
    {
        float counted = 0f;
        for (int i = 1; i <= PointCount - 2; i++) counted += Vector3.Distance(_path.GetPoint(i), _path.GetPoint(i - 1));
        return counted > 0f ? moveSpd * Length / counted : float.PositiveInfinity;
    }

    /// <summary>Length of the path in world units.</summary>
    public float Length => _path.Length;

    public int PointCount => _path.PointCount;

    /// <summary>Distance along the path at which it passes waypoint <paramref name="index"/>.</summary>
    public float DistanceAtPoint(int index) => index >= PointCount - 1 ? Length : _path.FractionAtPoint(index) * Length;

    /// <summary>The point <paramref name="distance"/> along the path (clamped to its ends).</summary>
    public Vector3 PositionAt(float distance) => _path.PositionAtDistance(distance);

    /// <summary>Unit direction of travel at <paramref name="distance"/>, level with the ground (y = 0).</summary>
    public Vector3 DirectionAt(float distance)
    {
        var d = _path.TangentAtDistance(Math.Clamp(distance, 0f, Length));
        d.Y = 0f;
        return d.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>Unit vector across the road to the right of the running direction at <paramref name="distance"/>.</summary>
    public Vector3 RightAt(float distance)
    {
        var f = DirectionAt(distance);
        return new Vector3(f.Z, 0f, -f.X);
    }

    /// <summary>Yaw in degrees of the running direction at <paramref name="distance"/> (0 along +z, 90 along +x).</summary>
    public float YawAt(float distance)
    {
        var f = DirectionAt(distance);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>World position of a point <paramref name="at"/> along the road and <paramref name="side"/> across it (positive to the right).</summary>
    public Vector3 Place(float at, float side) => PositionAt(at) + RightAt(at) * side;
}
