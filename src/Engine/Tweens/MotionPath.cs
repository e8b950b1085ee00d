using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// A path through a list of points, either straight segments or a Catmull-Rom curve that passes
/// through every point. The curve is the centripetal kind: its tangents are weighted by the square
/// root of the distances between points, so unevenly spaced points (a long stretch, then a short one)
/// give no loops, cusps or overshoots. The path is measured by arc length when it is built, so a fraction of the
/// path is a fraction of its length: moving the fraction at a steady rate moves at a steady speed.
/// Sampling never allocates; <see cref="SetPoints"/> reuses the path's storage when it is big enough.
/// </summary>
public sealed class MotionPath
{
    // Arc-length samples per curved segment. Between samples the curve parameter is refined by
    // Newton steps on the chord, so the speed error stays far below 1 %.
    private const int CurveSamples = 32;

    private Vector3[] _points = Array.Empty<Vector3>();
    // Hermite tangents of each segment at its start and end, scaled to the segment's parameter.
    private Vector3[] _tangentOut = Array.Empty<Vector3>();
    private Vector3[] _tangentIn = Array.Empty<Vector3>();
    private float[] _cumulative = Array.Empty<float>();
    private int _count;
    private int _samplesPerSegment;
    private int _sampleCount;

    /// <summary>Makes a path through <paramref name="points"/> (at least one).</summary>
    public MotionPath(ReadOnlySpan<Vector3> points, PathType type = PathType.CatmullRom)
    {
        Type = type;
        SetPoints(points);
    }

    /// <summary>How the points are joined.</summary>
    public PathType Type { get; private set; }

    /// <summary>Number of points the path passes through.</summary>
    public int PointCount => _count;

    /// <summary>Total length of the path in world units (0 for a single point).</summary>
    public float Length { get; private set; }

    /// <summary>The point at <paramref name="index"/>.</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>The first point.</summary>
    public Vector3 StartPoint => _points[0];
    /// <summary>The last point.</summary>
    public Vector3 EndPoint => _points[_count - 1];

    /// <summary>Replaces the points (and optionally the type) and measures the path again.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points, PathType? type = null)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point", nameof(points));
        if (type.HasValue) Type = type.Value;
        if (_points.Length < points.Length) _points = new Vector3[points.Length];
        points.CopyTo(_points);
        _count = points.Length;
        Measure();
    }

    /// <summary>Moves one point and measures the path again.</summary>
    public void SetPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = point;
        Measure();
    }

    /// <summary>Shifts every point by <paramref name="offset"/>; the length does not change.</summary>
    public void Translate(Vector3 offset)
    {
        for (int i = 0; i < _count; i++) _points[i] += offset;
    }

    /// <summary>The fraction of the length (0 to 1) at which the path passes through point <paramref name="index"/>.</summary>
    public float FractionAtPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (Length <= 0f) return 0f;
        if (index == _count - 1) return 1f;
        return _cumulative[index * _samplesPerSegment] / Length;
    }

    /// <summary>The point at <paramref name="fraction"/> of the length (clamped to 0–1).</summary>
    public Vector3 PositionAt(float fraction) => PositionAtDistance(fraction * Length);

    /// <summary>The unit direction of travel at <paramref name="fraction"/> of the length; zero when the path has no length.</summary>
    public Vector3 TangentAt(float fraction) => TangentAtDistance(fraction * Length);

    /// <summary>The point <paramref name="distance"/> units along the path (clamped to the path).</summary>
    public Vector3 PositionAtDistance(float distance)
    {
        if (_count == 1 || distance <= 0f) return _points[0];
        if (distance >= Length) return _points[_count - 1];
        Locate(distance, out int segment, out float t);
        return Evaluate(segment, t);
    }

    /// <summary>The unit direction of travel <paramref name="distance"/> units along the path; zero when the path has no length.</summary>
    public Vector3 TangentAtDistance(float distance)
    {
        if (Length <= 0f) return Vector3.Zero;
        Locate(Math.Clamp(distance, 0f, Length), out int segment, out float t);
        var d = Derivative(segment, t);
        if (d.LengthSquared() < 1e-12f) d = ChordOfNearestSegment(segment);
        float len = d.Length();
        return len < 1e-9f ? Vector3.Zero : d / len;
    }

    private void Measure()
    {
        int segments = _count - 1;
        if (Type == PathType.CatmullRom && segments > 0) ComputeTangents(segments);
        _samplesPerSegment = Type == PathType.Linear ? 1 : CurveSamples;
        _sampleCount = segments * _samplesPerSegment + 1;
        if (_cumulative.Length < _sampleCount) _cumulative = new float[_sampleCount];
        _cumulative[0] = 0f;
        float total = 0f;
        var prev = _points[0];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            for (int j = 1; j <= _samplesPerSegment; j++)
            {
                var p = j == _samplesPerSegment ? _points[s + 1] : Evaluate(s, (float)j / _samplesPerSegment);
                total += Vector3.Distance(prev, p);
                _cumulative[k++] = total;
                prev = p;
            }
        }
        Length = total;
    }

    // Finds the segment and its curve parameter at an arc distance inside (0, Length).
    private void Locate(float distance, out int segment, out float t)
    {
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _cumulative[hi] - _cumulative[lo];
        float u = span > 0f ? (distance - _cumulative[lo]) / span : 0f;
        segment = Math.Min(lo / _samplesPerSegment, _count - 2);
        if (segment < 0) { segment = 0; t = 0f; return; }
        float tLo = (float)(lo - segment * _samplesPerSegment) / _samplesPerSegment;
        float tHi = tLo + 1f / _samplesPerSegment;
        t = tLo + u / _samplesPerSegment;
        if (Type == PathType.Linear || span <= 0f) return;

        // The curve's speed changes inside a sample, so a straight blend of the parameter is off by a
        // few per cent on unevenly spaced points; solve |P(t) - P(tLo)| = wanted instead.
        float wanted = distance - _cumulative[lo];
        var from = Evaluate(segment, tLo);
        for (int i = 0; i < 3; i++)
        {
            float speed = Derivative(segment, t).Length();
            if (speed < 1e-9f) break;
            float error = Vector3.Distance(Evaluate(segment, t), from) - wanted;
            t = Math.Clamp(t - error / speed, tLo, tHi);
            if (MathF.Abs(error) < 1e-6f) break;
        }
    }

    private void ComputeTangents(int segments)
    {
        if (_tangentOut.Length < segments)
        {
            _tangentOut = new Vector3[segments];
            _tangentIn = new Vector3[segments];
        }
        for (int s = 0; s < segments; s++)
        {
            var p1 = _points[s];
            var p2 = _points[s + 1];
            // Past the ends the path is mirrored, so it leaves and arrives along its end segments.
            var p0 = s > 0 ? _points[s - 1] : 2f * p1 - p2;
            var p3 = s + 2 < _count ? _points[s + 2] : 2f * p2 - p1;
            float d01 = Knot(p0, p1), d12 = Knot(p1, p2), d23 = Knot(p2, p3);
            var m1 = (p1 - p0) / d01 - (p2 - p0) / (d01 + d12) + (p2 - p1) / d12;
            var m2 = (p2 - p1) / d12 - (p3 - p1) / (d12 + d23) + (p3 - p2) / d23;
            _tangentOut[s] = m1 * d12;
            _tangentIn[s] = m2 * d12;
        }
    }

    // Centripetal knot spacing: the square root of the distance, kept off zero for repeated points.
    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private Vector3 Evaluate(int s, float t)
    {
        var p1 = _points[s];
        var p2 = _points[s + 1];
        if (Type == PathType.Linear) return p1 + (p2 - p1) * t;
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p1 + (t3 - 2f * t2 + t) * _tangentOut[s]
             + (-2f * t3 + 3f * t2) * p2 + (t3 - t2) * _tangentIn[s];
    }

    private Vector3 Derivative(int s, float t)
    {
        var p1 = _points[s];
        var p2 = _points[s + 1];
        if (Type == PathType.Linear) return p2 - p1;
        float t2 = t * t;
        return (6f * t2 - 6f * t) * p1 + (3f * t2 - 4f * t + 1f) * _tangentOut[s]
             + (-6f * t2 + 6f * t) * p2 + (3f * t2 - 2f * t) * _tangentIn[s];
    }

    private Vector3 ChordOfNearestSegment(int s)
    {
        for (int i = s; i < _count - 1; i++)
        {
            var d = _points[i + 1] - _points[i];
            if (d.LengthSquared() > 1e-12f) return d;
        }
        for (int i = s - 1; i >= 0; i--)
        {
            var d = _points[i + 1] - _points[i];
            if (d.LengthSquared() > 1e-12f) return d;
        }
        return Vector3.Zero;
    }
}
