using System.Numerics;

namespace Engine;

/// <summary>A sphere collider: <see cref="center"/> in the object's local space and a <see cref="radius"/> scaled by the largest world-scale component.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        return WorldShape.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MaxAbs(t.lossyScale));
    }
}
