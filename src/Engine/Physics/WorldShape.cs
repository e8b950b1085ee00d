using System.Numerics;

namespace Engine;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>
/// A collider's shape in world space for one step or one query: a sphere (center, radius), an oriented
/// box (center, axes, half extents) or a capsule (segment a–b, radius), with its axis-aligned bounds.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public float radius;
    public Vector3 a, b;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;
    public Vector3 min, max;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { kind = ShapeKind.Sphere, center = center, radius = radius, a = center, b = center, min = center - r, max = center + r };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            kind = ShapeKind.Box, center = center, axisX = ax, axisY = ay, axisZ = az, half = half,
            min = center - ext, max = center + ext,
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            kind = ShapeKind.Capsule, a = a, b = b, center = (a + b) * 0.5f, radius = radius,
            min = Vector3.Min(a, b) - r, max = Vector3.Max(a, b) + r,
        };
    }

    public void Translate(Vector3 d)
    {
        center += d; a += d; b += d; min += d; max += d;
    }

    /// <summary>A point given in the box's local frame, in world space.</summary>
    public readonly Vector3 BoxToWorld(Vector3 local) => center + axisX * local.X + axisY * local.Y + axisZ * local.Z;

    /// <summary>A world point in the box's local frame.</summary>
    public readonly Vector3 BoxToLocal(Vector3 world)
    {
        var d = world - center;
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 BoxDirToLocal(Vector3 dir) => new(Vector3.Dot(dir, axisX), Vector3.Dot(dir, axisY), Vector3.Dot(dir, axisZ));
    public readonly Vector3 BoxDirToWorld(Vector3 local) => axisX * local.X + axisY * local.Y + axisZ * local.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? axisX : i == 1 ? axisY : axisZ;
}
