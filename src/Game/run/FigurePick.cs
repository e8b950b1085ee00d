using System.Numerics;
using Engine;

namespace Game.Run;

/// <summary>
/// Finds the soldier whose drawn figure a ray meets first: each visible part of the soldier's model is
/// tested as drawn (a box, a ball, an upright cylinder, or the box around a cone), so a press on a head
/// that shows between two figures in front of it takes that head, not a wider picking body nearer the
/// camera. Health bars above the heads are not part of the figure.
/// </summary>
public static class FigurePick
{
    private static readonly List<MeshRenderer> Parts = new();

    /// <summary>The nearest of <paramref name="soldiers"/> whose figure <paramref name="ray"/> meets, and how far along the ray.</summary>
    public static SoldierBase? Nearest(Ray ray, List<SoldierBase> soldiers, out float distance)
    {
        distance = float.PositiveInfinity;
        SoldierBase? best = null;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (!EngineObject.Alive(s) || !s.gameObject.activeInHierarchy) continue;
            if (Hit(ray, s, out float d) && d < distance)
            {
                distance = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>True when <paramref name="ray"/> meets a visible part of <paramref name="s"/>'s figure; the distance is the nearest such meeting.</summary>
    public static bool Hit(Ray ray, SoldierBase s, out float distance)
    {
        distance = float.PositiveInfinity;
        Parts.Clear();
        Parts.AddRange(s.gameObject.GetComponentsInChildren<MeshRenderer>());
        var bars = s.canvasHealth != null ? s.canvasHealth.transform : null;
        for (int i = 0; i < Parts.Count; i++)
        {
            var r = Parts[i];
            if (!r.visible || !r.gameObject.activeInHierarchy || Under(r.transform, bars)) continue;
            if (HitShape(ray, r.transform.localToWorldMatrix, r.shape, out float d) && d < distance) distance = d;
        }
        Parts.Clear();
        return distance < float.PositiveInfinity;
    }

    private static bool Under(Transform t, Transform? root)
    {
        if (root == null) return false;
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>The ray against one unit shape placed by <paramref name="world"/>; the distance is along the world ray.</summary>
    public static bool HitShape(Ray ray, Matrix4x4 world, MeshShape shape, out float distance)
    {
        distance = 0f;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        // An affine map keeps the ray's parameter: the local ray is not of unit length, but t means the same.
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        switch (shape)
        {
            case MeshShape.Sphere:
                return Sphere(o, d, 0.5f, out distance);
            case MeshShape.Cylinder:
                return Cylinder(o, d, out distance);
            case MeshShape.Capsule:
                return Box(o, d, new Vector3(0.5f, 1f, 0.5f), out distance);
            case MeshShape.Plane:
                return Box(o, d, new Vector3(0.5f, 0.005f, 0.5f), out distance);
            default:
                return Box(o, d, new Vector3(0.5f), out distance);
        }
    }

    private static bool Box(Vector3 o, Vector3 d, Vector3 half, out float t)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float h = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) { t = 0; return false; }
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) { t = 0; return false; }
        }
        t = near >= 0f ? near : far;
        return far >= 0f;
    }

    private static bool Sphere(Vector3 o, Vector3 d, float r, out float t)
    {
        float a = Vector3.Dot(d, d), b = Vector3.Dot(o, d), c = Vector3.Dot(o, o) - r * r;
        float disc = b * b - a * c;
        t = 0;
        if (disc < 0f || a < 1e-12f) return false;
        float sq = MathF.Sqrt(disc);
        float t0 = (-b - sq) / a, t1 = (-b + sq) / a;
        t = t0 >= 0f ? t0 : t1;
        return t1 >= 0f;
    }

    // An upright cylinder of radius 0.5 between y = -0.5 and 0.5: the side and the two caps.
    private static bool Cylinder(Vector3 o, Vector3 d, out float t)
    {
        t = float.PositiveInfinity;
        float a = d.X * d.X + d.Z * d.Z, b = o.X * d.X + o.Z * d.Z, c = o.X * o.X + o.Z * o.Z - 0.25f;
        if (a > 1e-12f)
        {
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float sq = MathF.Sqrt(disc);
                Side(o, d, (-b - sq) / a, ref t);
                Side(o, d, (-b + sq) / a, ref t);
            }
        }
        if (MathF.Abs(d.Y) > 1e-9f)
        {
            Cap(o, d, -0.5f, ref t);
            Cap(o, d, 0.5f, ref t);
        }
        return t < float.PositiveInfinity;
    }

    private static void Side(Vector3 o, Vector3 d, float k, ref float t)
    {
        float y = o.Y + k * d.Y;
        if (k >= 0f && y >= -0.5f && y <= 0.5f && k < t) t = k;
    }

    private static void Cap(Vector3 o, Vector3 d, float cap, ref float t)
    {
        float k = (cap - o.Y) / d.Y;
        float x = o.X + k * d.X, z = o.Z + k * d.Z;
        if (k >= 0f && x * x + z * z <= 0.25f && k < t) t = k;
    }
}
