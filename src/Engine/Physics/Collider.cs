namespace Engine;

/// <summary>
/// Base of the physics shapes. A trigger reports overlaps and does not push; a solid collider takes
/// part in contacts. The physics world finds colliders when they are added and forgets them when removed.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>When set, this collider reports trigger-enter callbacks and does not collide.</summary>
    public bool isTrigger;
    /// <summary>Whether the collider takes part; disabled colliders are ignored.</summary>
    public bool enabled = true;
}
