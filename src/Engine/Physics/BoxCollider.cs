using System.Numerics;

namespace Engine;

/// <summary>A box collider: <see cref="center"/> in the object's local space, <see cref="size"/> (full edge lengths) scaled per axis by the world scale, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var half = Vector3.Abs(size * t.lossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.rotation, half);
    }
}
