namespace Engine;

/// <summary>Whether a ray cast or an overlap query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    /// <summary>Skip triggers.</summary>
    Ignore = 1,
    /// <summary>Report triggers too.</summary>
    Collide = 2,
}
