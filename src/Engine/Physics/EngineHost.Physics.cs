namespace Engine;

public sealed partial class EngineHost
{
    private PhysicsWorld? _physics;

    /// <summary>
    /// The physics world of this host: colliders, bodies, layers and queries. It is made the first time
    /// it is asked for (the first collider or body does that) and then steps in every fixed step, after FixedUpdate.
    /// </summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics == null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(SystemPhase.FixedStep, 0, _physics.FixedStep);
            }
            return _physics;
        }
    }

    /// <summary>The physics world if one was made; never makes one.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics;
}
