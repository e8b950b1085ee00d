using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends along the local axis <see cref="direction"/>
/// (0 = X, 1 = Y, 2 = Z). <see cref="height"/> is the full length, ends included; a height below twice the
/// radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y (the default), 2 = Z.</summary>
    public int direction = 1;

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float axisScale, radiusScale;
        Vector3 axis;
        switch (direction)
        {
            case 0: axis = Vector3.UnitX; axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Abs(radius) * radiusScale;
        float halfLen = MathF.Max(MathF.Abs(height) * 0.5f * axisScale, r);
        var c = t.TransformPoint(center);
        var dir = Vector3.Transform(axis, t.rotation) * (halfLen - r);
        return WorldShape.Capsule(c - dir, c + dir, r);
    }
}
