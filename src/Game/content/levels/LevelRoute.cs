using System.Numerics;

namespace Game.Content.Levels;

/// <summary>
/// The run path of a level measured by distance, so that road objects given as "distance along the
/// road + offset across it" can be turned into world positions. The path is the uniform Catmull-Rom
/// curve through every waypoint in order, with the ends mirrored so it leaves along its first segment
/// and arrives along its last: the same curve the crowd's path tween follows.
/// </summary>
public sealed class LevelRoute
{
    // Arc-length samples per segment: enough that distances agree with the path tween's to a few centimetres.
    private const int SamplesPerSegment = 24;

    private readonly Vector3[] _points;
    private readonly float[] _cumulative;

    public LevelRoute(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) throw new ArgumentException("A route needs at least one point", nameof(points));
        _points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) _points[i] = points[i];
        int segments = _points.Length - 1;
        _cumulative = new float[segments * SamplesPerSegment + 1];
        float total = 0f;
        var prev = _points[0];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            for (int j = 1; j <= SamplesPerSegment; j++)
            {
                var p = j == SamplesPerSegment ? _points[s + 1] : Evaluate(s, (float)j / SamplesPerSegment);
                total += Vector3.Distance(prev, p);
                _cumulative[k++] = total;
                prev = p;
            }
        }
        Length = total;
    }

    /// <summary>The route through every waypoint of the level's roads.</summary>
    public static LevelRoute Of(LevelFile level)
    {
        var pts = new List<Vector3>();
        foreach (var p in level.AllWaypoints()) pts.Add(p.ToVector3());
        if (pts.Count == 0) pts.Add(Vector3.Zero);
        return new LevelRoute(pts);
    }

    /// <summary>Length of the path in world units.</summary>
    public float Length { get; }

    public int PointCount => _points.Length;

    /// <summary>Distance along the path at which it passes waypoint <paramref name="index"/>.</summary>
    public float DistanceAtPoint(int index) => index >= _points.Length - 1 ? Length : _cumulative[index * SamplesPerSegment];

    /// <summary>The point <paramref name="distance"/> along the path (clamped to its ends).</summary>
    public Vector3 PositionAt(float distance)
    {
        if (_points.Length == 1 || distance <= 0f) return _points[0];
        if (distance >= Length) return _points[^1];
        Locate(distance, out int s, out float t);
        return Evaluate(s, t);
    }

    /// <summary>Unit direction of travel at <paramref name="distance"/>, level with the ground (y = 0).</summary>
    public Vector3 DirectionAt(float distance)
    {
        if (_points.Length == 1 || Length <= 0f) return Vector3.UnitZ;
        Locate(Math.Clamp(distance, 0f, Length), out int s, out float t);
        var d = Derivative(s, t);
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f)
        {
            d = _points[s + 1] - _points[s];
            d.Y = 0f;
        }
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

    private void Locate(float distance, out int segment, out float t)
    {
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _cumulative[hi] - _cumulative[lo];
        float u = span > 0f ? (distance - _cumulative[lo]) / span : 0f;
        segment = Math.Min(lo / SamplesPerSegment, _points.Length - 2);
        t = ((lo - segment * SamplesPerSegment) + u) / SamplesPerSegment;
    }

    private Vector3 Evaluate(int s, float t)
    {
        Controls(s, out var p0, out var p1, out var p2, out var p3);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Derivative(int s, float t)
    {
        Controls(s, out var p0, out var p1, out var p2, out var p3);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }

    private void Controls(int s, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p1 = _points[s];
        p2 = _points[s + 1];
        p0 = s > 0 ? _points[s - 1] : 2f * p1 - p2;
        p3 = s + 2 < _points.Length ? _points[s + 2] : 2f * p2 - p1;
    }
}
