using System.Numerics;

namespace Engine;

/// <summary>
/// What a collision callback receives: the other collider and where the two touch. The physics world
/// reuses these objects from step to step, so keep the values you need rather than the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>A point where the shapes touch, in world space.</summary>
    public Vector3 contactPoint { get; internal set; }
    /// <summary>Unit vector from the other collider towards the receiving one.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>How deep the shapes overlapped when measured, before they were pushed apart (0 or less when just touching).</summary>
    public float penetration { get; internal set; }
    /// <summary>Velocity of the other body relative to the receiving one.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}
