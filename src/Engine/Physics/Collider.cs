using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the physics shapes. A trigger reports overlaps and does not push; a solid collider takes
/// part in contacts. The host's <see cref="PhysicsWorld"/> knows a collider while it is enabled and its
/// object is active; disabled colliders, inactive objects and destroyed ones are ignored by steps and queries.
/// Shapes are placed by the object's transform: its position, rotation and world scale (the largest scale
/// component sizes spheres and capsule radii; boxes take the scale per axis).
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    internal int worldIndex = -1;
    internal int physicsId = -1;

    /// <summary>When set, this collider reports trigger-enter callbacks and does not collide.</summary>
    public bool isTrigger;

    /// <summary>Whether the collider takes part; disabled colliders are ignored from the next step and query on.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    /// <summary>The nearest <see cref="Rigidbody"/> on this object or one of its ancestors, or null.</summary>
    public Rigidbody? attachedRigidbody => FindRigidbody();

    /// <summary>True when the physics world currently takes this collider into account.</summary>
    public bool isInWorld => worldIndex >= 0;

    /// <summary>The smallest and largest corner of the world-space box around the shape, at this moment.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        var s = ComputeShape();
        min = s.min; max = s.max;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(ComputeShape(), point);

    /// <summary>Casts a ray against this collider only, whether or not it is in the world.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var s = ComputeShape();
        if (ShapeMath.Ray(s, ray.origin, ray.direction, maxDistance, out float d, out var n))
        {
            hit = new RaycastHit(this, ray.GetPoint(d), n, d);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    internal abstract WorldShape ComputeShape();

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Largest absolute component of the world scale, used for radii.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected internal override void OnAddedInternal()
    {
        Host.Physics.Exists(this);
        Refresh();
    }
    protected internal override void OnRemovedInternal() => Host.PhysicsIfCreated?.Forget(this);
    protected internal override void OnActiveChangedInternal(bool active) => Refresh();

    private void Refresh()
    {
        if (IsDestroyed) return;
        bool want = _enabled && gameObject.activeInHierarchy;
        if (want) Host.Physics.Add(this);
        else Host.PhysicsIfCreated?.Remove(this);
    }
}
