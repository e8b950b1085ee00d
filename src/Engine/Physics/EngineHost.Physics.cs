namespace Engine;

public sealed partial class EngineHost
{
    private PhysicsWorld? _physics;

    /// <summary>
    /// The physics world of this host: colliders, bodies, layers and queries. It is made the first time
    /// it is asked for (the first collider or body does that) and then steps in every fixed step, after
    /// FixedUpdate (<see cref="SystemOrder.Physics"/>).
    /// </summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The physics world if one was made; never makes one.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics;
}
