/*
 * Builds the objects that the physics tests share: a named shape with optional trigger flag and
 * body, or a flat ground slab. Make places the object first, then adds the collider through
 * AddShape, and adds a Rigidbody last if one is asked for.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics scenes for the tests.</summary>
public static class PhysicsTestKit
{
    public enum Shape { Sphere, Box, Capsule }
    public enum Body { None, Kinematic, Dynamic }

    /// <summary>
    /// The size is a diameter for spheres and capsules and an edge length for boxes. A capsule is
    /// twice as tall as it is wide: size 2 gives radius 1 and height 4.
    /// </summary>
    internal static Collider AddShape(GameObject go, Shape shape, float size = 1f)
    {
        switch (shape)
        {
            case Shape.Sphere:
            {
                var c = go.AddComponent<SphereCollider>();
                c.radius = size * 0.5f;
                return c;
            }
            case Shape.Box:
            {
                var c = go.AddComponent<BoxCollider>();
                c.size = new Vector3(size);
                return c;
            }
            default:
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = size * 0.5f;
                c.height = size * 2f;
                return c;
            }
        }
    }

    internal static GameObject Make(EngineHost host, string name, Vector3 position, Shape shape, float size = 1f,
        bool trigger = false, Body body = Body.None)
    {
        var go = host.CreateObject(name);
        go.transform.position = position;
        var c = AddShape(go, shape, size);
        c.isTrigger = trigger;
        if (body != Body.None)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = body == Body.Kinematic;
        }
        return go;
    }

    internal static GameObject Ground(EngineHost host, float topY = 0f, float halfWidth = 20f)
    {
        var go = host.CreateObject("Ground");
        // The slab is 1 thick, so its centre lies half a unit below the wanted top: topY 0 puts it
        // at -0.5.
        go.transform.position = new Vector3(0, topY - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(halfWidth * 2, 1, halfWidth * 2);
        return go;
    }
}
