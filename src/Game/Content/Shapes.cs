using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>Small helpers that build the level's look out of the renderer's primitive shapes.</summary>
public static class Shapes
{
    /// <summary>An empty child object at a local position (and optional Euler angles in degrees).</summary>
    public static GameObject Node(Transform parent, string name, Vector3 localPos, Vector3? euler = null)
    {
        var go = parent.gameObject.Host.CreateObject(name, parent);
        go.transform.localPosition = localPos;
        if (euler.HasValue) go.transform.localEulerAngles = euler.Value;
        return go;
    }

    /// <summary>A shape of <paramref name="scale"/> at a local position under <paramref name="parent"/>.</summary>
    public static MeshRenderer Part(Transform parent, string name, MeshShape shape, Vector3 localPos, Vector3 scale, Color color,
        Vector3? euler = null, bool shadow = false, bool unlit = false)
    {
        var go = Node(parent, name, localPos, euler);
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = shape;
        mr.color = color;
        mr.castShadow = shadow;
        mr.unlit = unlit;
        return mr;
    }

    /// <summary>A box of full size <paramref name="size"/> whose top face is at local height <paramref name="top"/>.</summary>
    public static MeshRenderer Slab(Transform parent, string name, Vector3 centreXZ, float top, Vector3 size, Color color, Vector3? euler = null) =>
        Part(parent, name, MeshShape.Cube, new Vector3(centreXZ.X, top - size.Y * 0.5f, centreXZ.Z), size, color, euler);

    /// <summary>A trigger box on its own child object, with the given tag.</summary>
    public static BoxCollider Trigger(Transform parent, string name, string tag, Vector3 localPos, Vector3 size, Vector3? euler = null)
    {
        var go = Node(parent, name, localPos, euler);
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return box;
    }
}
