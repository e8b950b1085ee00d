/*
 * Checks raycasts and sphere overlaps against spheres, boxes and capsules, including rotation,
 * scale, layer masks, trigger handling and removed colliders. Most tests place shapes with Make
 * and shoot the shared ray along z, then compare the distance or the name of what was hit. The
 * queries run straight after the scene is built or changed, with no frame or physics step between,
 * so they must see the current transforms and collider states by themselves.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Starts at z -10, so a surface at z is met at distance z + 10; a front face at -1 gives 9.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Theory]
    [InlineData(Shape.Sphere, 9f)]   // radius 1 at z 0
    [InlineData(Shape.Box, 9f)]      // half size 1
    [InlineData(Shape.Capsule, 9f)]  // radius 1, upright: the ray meets the cylinder side
    public void RaycastReportsTheNearSurfaceOfEachShape(Shape shape, float expected)
    {
        using var host = new EngineHost();
        var go = Make(host, "Target", Vector3.Zero, shape, 2f);
        Assert.True(host.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Same(go.GetComponent<Collider>(), hit.collider);
        Assert.Equal(expected, hit.distance, 3);
        // The normal points back towards the ray's origin, against its direction.
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Equal(new Vector3(0, 0, -1).Z, hit.point.Z, 3);
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    public void RaycastPicksTheNearestOfSeveralAndHonoursMaxDistance(Shape shape)
    {
        using var host = new EngineHost();
        Make(host, "Far", new Vector3(0, 0, 6), shape, 2f);
        Make(host, "Near", new Vector3(0, 0, 2), shape, 2f);
        // Nearer along z than the others but 5 units to the side, so it catches a search that
        // ranks shapes without testing for a real hit.
        Make(host, "Aside", new Vector3(5, 0, -5), shape, 2f);
        Assert.True(host.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Equal("Near", hit.collider.gameObject.name);
        // The front of "Near" is at z 1, which is distance 11, just beyond the limit of 10.5.
        Assert.False(host.Physics.Raycast(AlongZ, out _, 10.5f));

        var all = new List<RaycastHit>();
        Assert.Equal(2, host.Physics.RaycastAll(AlongZ, all, 100f, LayerMask.Everything));
        // Compares the order too: results come nearest first although "Far" was created first.
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.collider.gameObject.name));
    }

    [Fact]
    public void RaycastFollowsRotationAndScale()
    {
        using var host = new EngineHost();
        var go = Make(host, "Box", Vector3.Zero, Shape.Box, 2f);
        go.transform.rotation = Quat.Euler(0, 45, 0);
        Assert.True(host.Physics.Raycast(AlongZ, out var hit, 100f));
        // Turned by 45 degrees, the box shows an edge to the ray. Half its diagonal is sqrt(2), so
        // the hit comes at about 8.586 instead of 9.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3);

        var ball = Make(host, "Ball", new Vector3(0, 10, 0), Shape.Sphere, 2f);
        // Scale 3 turns radius 1 into 3, so the hit is at 10 - 3 = 7. The ball sits at height 10
        // to keep the box out of this ray.
        ball.transform.localScale = new Vector3(3f);
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(0, 10, -10), Vector3.UnitZ), out hit, 100f));
        Assert.Equal(7f, hit.distance, 3);
    }

    [Theory]
    [InlineData(0, 0.8f, 9f)]    // lying across the ray: the cylinder part faces it
    [InlineData(0, 1.8f, 9.4f)]  // near the end cap: sqrt(1 - 0.8²) = 0.6 short of the centre line
    [InlineData(2, 0f, 8f)]      // lying along the ray: the end cap comes first
    public void RaycastMeetsSidewaysCapsules(int direction, float offsetX, float expected)
    {
        using var host = new EngineHost();
        // The cap centres lie 1 unit either side of the middle (half height 2 minus radius 1).
        // Offset 0.8 therefore still meets the cylinder, 1.8 is 0.8 past a cap centre, and along z
        // the tip is at -2.
        var go = Make(host, "Capsule", Vector3.Zero, Shape.Capsule, 2f); // radius 1, height 4
        ((CapsuleCollider)go.GetComponent<Collider>()!).direction = direction;
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(offsetX, 0, -10), Vector3.UnitZ), out var hit, 100f));
        Assert.Equal(expected, hit.distance, 3);
    }

    [Fact]
    public void ARayStartingInsideAShapeDoesNotHitIt()
    {
        using var host = new EngineHost();
        Make(host, "Around", Vector3.Zero, Shape.Sphere, 4f);
        Make(host, "Ahead", new Vector3(0, 0, 5), Shape.Box, 1f);
        // The origin is the centre of a sphere of radius 2, so its far wall at z 2 comes before
        // the box front at 4.5 and must still not be reported.
        Assert.True(host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        Assert.Equal("Ahead", hit.collider.gameObject.name);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LayerMasksFilterRaysAndOverlaps(bool maskIncludesTarget, bool expected)
    {
        using var host = new EngineHost();
        int arena = host.Physics.layers.Add("SoldierRaycastArena");
        int ground = host.Physics.layers.Add("Ground");
        var target = Make(host, "Soldier", Vector3.Zero, Shape.Capsule, 1f);
        target.layer = arena;
        var floor = Make(host, "Floor", new Vector3(0, 0, 5), Shape.Box, 3f);
        floor.layer = ground;
        // Neither object is on Default or UI, so the second mask must find nothing at all.
        LayerMask mask = maskIncludesTarget ? host.Physics.layers.GetMask("SoldierRaycastArena") : host.Physics.layers.GetMask("Default", "UI");

        bool hit = host.Physics.Raycast(AlongZ, out var h, 100f, mask);
        Assert.Equal(expected, hit);
        if (hit) Assert.Equal("Soldier", h.collider.gameObject.name);

        var found = new List<Collider>();
        // The sphere spans z -0.5 to 5.5 and touches both the soldier and the floor, whose front
        // is at 3.5. The mask alone decides the count, as the unfiltered query below confirms with
        // 2.
        Assert.Equal(expected ? 1 : 0, host.Physics.OverlapSphere(new Vector3(0, 0, 2.5f), 3f, mask, found));
        Assert.Equal(expected, host.Physics.CheckSphere(Vector3.Zero, 0.1f, mask));
        Assert.Equal(2, host.Physics.OverlapSphere(new Vector3(0, 0, 2.5f), 3f, LayerMask.Everything, found));
    }

    [Fact]
    public void TheIgnoreRaycastLayerIsLeftOutByDefault()
    {
        using var host = new EngineHost();
        var go = Make(host, "Hidden", Vector3.Zero, Shape.Sphere, 2f);
        go.layer = Layers.IgnoreRaycast;
        Assert.False(host.Physics.Raycast(AlongZ, out _));
        // An explicit mask replaces the default one, which brings the hidden layer back.
        Assert.True(host.Physics.Raycast(AlongZ, out _, 100f, LayerMask.Everything));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(QueryTriggerInteraction.Collide, false, true)]
    public void TriggersInQueriesFollowTheRequest(QueryTriggerInteraction q, bool global, bool expected)
    {
        using var host = new EngineHost();
        // The Ignore and Collide rows use the opposite global setting, so they pass only if the
        // request overrides it.
        host.Physics.queriesHitTriggers = global;
        Make(host, "Gate", Vector3.Zero, Shape.Box, 2f, trigger: true);
        Assert.Equal(expected, host.Physics.Raycast(AlongZ, out _, 100f, LayerMask.Everything, q));
        Assert.Equal(expected, host.Physics.OverlapSphere(Vector3.Zero, 0.5f, LayerMask.Everything, new List<Collider>(), q) == 1);
    }

    [Theory]
    [InlineData(Shape.Sphere, 1.4f, true)]
    [InlineData(Shape.Sphere, 1.6f, false)]
    [InlineData(Shape.Box, 1.4f, true)]
    [InlineData(Shape.Box, 1.6f, false)]
    [InlineData(Shape.Capsule, 1.4f, true)]
    [InlineData(Shape.Capsule, 1.6f, false)]
    public void OverlapSphereFindsShapesWithinReach(Shape shape, float distance, bool expected)
    {
        using var host = new EngineHost();
        // With a reach of 0.5, distance 1.4 leaves the surface at 0.4 (found) and 1.6 leaves it at
        // 0.6 (missed).
        Make(host, "Target", new Vector3(distance, 0, 0), shape, 2f); // surface at distance - 1
        // The null entry stands for old content; if it were kept, Count would be one more than the
        // returned number.
        var found = new List<Collider> { null! };
        int n = host.Physics.OverlapSphere(Vector3.Zero, 0.5f, LayerMask.Everything, found);
        Assert.Equal(expected ? 1 : 0, n);
        Assert.Equal(n, found.Count); // the list is cleared first
    }

    [Fact]
    public void QueriesSkipDisabledInactiveAndDestroyedColliders()
    {
        using var host = new EngineHost();
        var a = Make(host, "A", new Vector3(0, 0, 0), Shape.Sphere, 1f);
        var b = Make(host, "B", new Vector3(0, 0, 2), Shape.Sphere, 1f);
        var c = Make(host, "C", new Vector3(0, 0, 4), Shape.Sphere, 1f);
        var found = new List<Collider>();
        Assert.Equal(3, host.Physics.OverlapSphere(new Vector3(0, 0, 2), 3f, LayerMask.Everything, found));
        a.GetComponent<Collider>()!.enabled = false;
        b.SetActive(false);
        // No frame runs before the next query, so a destroyed collider has to drop out at once,
        // just like the disabled and inactive ones.
        host.Destroy(c);
        Assert.Equal(0, host.Physics.OverlapSphere(new Vector3(0, 0, 2), 3f, LayerMask.Everything, found));
        Assert.False(host.Physics.Raycast(AlongZ, out _, 100f, LayerMask.Everything));
    }
}
