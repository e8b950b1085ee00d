using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers in <paramref name="mask"/>
    /// that overlap or touch the sphere, and returns how many there are. Shapes are placed from the transforms
    /// as they are at the call. Allocates nothing once the list has room.
    /// </summary>
    // Asked seldom but over every collider: left to the tiered JIT, a rare call runs unoptimised and
    // stalls on compiling its loop mid-call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        var probe = WorldShape.Sphere(center, MathF.Abs(radius));
        bool withTriggers = HitsTriggers(triggers);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Queryable(c, mask, withTriggers) && Touches(probe, c)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> like <see cref="OverlapSphere(Vector3, float, LayerMask, List{Collider}, QueryTriggerInteraction)"/>, on the default query layers.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results) =>
        OverlapSphere(center, radius, DefaultRaycastLayers, results);

    /// <summary>True when any collider on layers in <paramref name="mask"/> overlaps or touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask mask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = WorldShape.Sphere(center, MathF.Abs(radius));
        bool withTriggers = HitsTriggers(triggers);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Queryable(c, mask, withTriggers) && Touches(probe, c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Casts a ray against the colliders on layers in <paramref name="mask"/> and reports the nearest hit
    /// within <paramref name="maxDistance"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        bool withTriggers = HitsTriggers(triggers);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Queryable(c, mask, withTriggers)) continue;
            var s = c.ComputeShape();
            if (!ShapeMath.Ray(s, ray.origin, ray.direction, best, out float d, out var n)) continue;
            best = d;
            hit = new RaycastHit(c, ray.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }

    /// <summary>Casts a ray on the default query layers up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray, out hit, maxDistance, DefaultRaycastLayers);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every hit of the ray within
    /// <paramref name="maxDistance"/> on layers in <paramref name="mask"/>, nearest first, and returns the count.
    /// Allocates nothing once the list has room.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        bool withTriggers = HitsTriggers(triggers);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Queryable(c, mask, withTriggers)) continue;
            var s = c.ComputeShape();
            if (!ShapeMath.Ray(s, ray.origin, ray.direction, maxDistance, out float d, out var n)) continue;
            int at = results.Count;
            while (at > 0 && results[at - 1].distance > d) at--;
            results.Insert(at, new RaycastHit(c, ray.GetPoint(d), n, d));
        }
        return results.Count;
    }

    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Queryable(Collider c, LayerMask mask, bool withTriggers)
    {
        if (c.isTrigger && !withTriggers) return false;
        var go = c.gameObject;
        return mask.Contains(go.layer) && !go.destroyQueued;
    }

    /// <summary>True when the collider's shape, placed from its transform now, overlaps or touches the probe.</summary>
    private static bool Touches(in WorldShape probe, Collider c)
    {
        var s = c.ComputeShape();
        return BoundsOverlap(probe, s) && ShapeMath.Test(probe, s, 0f, out _);
    }

    private static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.min.X <= b.max.X && b.min.X <= a.max.X &&
        a.min.Y <= b.max.Y && b.min.Y <= a.max.Y &&
        a.min.Z <= b.max.Z && b.min.Z <= a.max.Z;
}
