using System.Numerics;

namespace Engine;

/// <summary>What a collision callback receives: the other collider and where they touch.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 contactPoint;
    public Vector3 normal;
    public Vector3 relativeVelocity;
}
