using System.Numerics;

namespace Engine;

/// <summary>
/// Makes an object a body of the physics world. A dynamic body (not <see cref="isKinematic"/>) falls
/// under gravity, keeps its velocity, slows by <see cref="drag"/> and is pushed out of the solid
/// colliders it meets. A kinematic body is moved only by its transform (tweens, code, <see cref="MovePosition"/>);
/// it pushes dynamic bodies but is never pushed. Any body, kinematic or dynamic, lets its colliders
/// (on its object and on descendants without a body of their own) report triggers and contacts.
/// The world integrates bodies at the start of each fixed step, before contacts are found.
/// Bodies do not turn: the world never changes their rotation, so the rotation constraints always hold.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int worldIndex = -1;
    internal Vector3 pendingAcceleration;
    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation;

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 velocity;
    /// <summary>Whether gravity (<see cref="PhysicsWorld.gravity"/>) pulls the body.</summary>
    public bool useGravity = true;
    /// <summary>Linear damping per second: each step the velocity is scaled by max(0, 1 - drag × step).</summary>
    public float drag;
    /// <summary>Mass; forces and impulses are divided by it, and two dynamic bodies share a push-out by it.</summary>
    public float mass = 1f;
    /// <summary>When set, the body is moved only by its transform and ignores gravity and forces.</summary>
    public bool isKinematic;
    /// <summary>Axes along which the world never moves the body (velocity, gravity, push-out).</summary>
    public RigidbodyConstraints constraints;

    /// <summary>The world position of the body's object.</summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }
    /// <summary>The world rotation of the body's object.</summary>
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next
    /// step; <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> change
    /// <see cref="velocity"/> at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force * InverseMass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force * InverseMass; break;
            default: velocity += force; break;
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> (world) at the start of the next fixed step.</summary>
    public void MovePosition(Vector3 target) { hasMovePosition = true; movePosition = target; }

    /// <summary>Turns the body to <paramref name="target"/> (world) at the start of the next fixed step.</summary>
    public void MoveRotation(Quaternion target) { hasMoveRotation = true; moveRotation = target; }

    internal float InverseMass => mass > 1e-6f ? 1f / mass : 1e6f;

    /// <summary>1 on the axes the body may move along, 0 on the frozen ones.</summary>
    internal Vector3 FreeAxes => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    protected internal override void OnAddedInternal()
    {
        Host.Physics.BodyExists();
        Refresh();
    }

    protected internal override void OnRemovedInternal()
    {
        Host.PhysicsIfCreated?.BodyGone();
        Host.PhysicsIfCreated?.Remove(this);
    }
    protected internal override void OnActiveChangedInternal(bool active) => Refresh();

    private void Refresh()
    {
        if (IsDestroyed) return;
        if (gameObject.activeInHierarchy) Host.Physics.Add(this);
        else Host.PhysicsIfCreated?.Remove(this);
    }
}
