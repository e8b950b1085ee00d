using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    /// <summary>The collider that was hit.</summary>
    public readonly Collider collider;
    /// <summary>The world point where the ray entered the shape.</summary>
    public readonly Vector3 point;
    /// <summary>The unit surface normal at <see cref="point"/>, pointing out of the shape.</summary>
    public readonly Vector3 normal;
    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public readonly float distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider; this.point = point; this.normal = normal; this.distance = distance;
    }

    /// <summary>The transform of the collider that was hit.</summary>
    public Transform transform => collider.transform;
    /// <summary>The rigid body of the collider that was hit, if any.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
