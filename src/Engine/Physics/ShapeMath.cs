/*
 * Does the narrow geometry for the physics shapes: overlap and contact between two shapes, nearest
 * points, and rays against one shape. Test picks a routine by the pair of kinds and reduces
 * spheres and capsules to a point with a radius, so that most pairs end in Spheres or SphereBox,
 * while two boxes go through a separating-axis search. Ray picks its routine in the same way, and
 * the capsule ray reuses the sphere ray for its ends. Nothing keeps state between calls, and out
 * values carry a result only when the call returns true.
 */
using System.Numerics;

namespace Engine;

/// <summary>Where two shapes touch: <see cref="normal"/> points from the second shape towards the first.</summary>
internal struct Contact
{
    public Vector3 normal;
    /// <summary>
    /// Lies on the second shape's surface for sphere and capsule pairs, on the box's surface when
    /// one shape is a box, and halfway between two estimates for a pair of boxes.
    /// </summary>
    public Vector3 point;
    /// <summary>How far the shapes overlap along the normal; negative when they are apart but within the margin.</summary>
    public float depth;
}

/// <summary>Overlap, contact and ray tests between the world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Below this a ray's direction component along a box axis, or the squared length of its part
    /// across a capsule's axis, counts as zero, which avoids dividing by it.
    /// </summary>
    private const float Eps = 1e-7f;

    /// <summary>
    /// Tests two shapes. Returns true when they overlap or are apart by at most <paramref name="margin"/>;
    /// the contact normal then points from <paramref name="s2"/> towards <paramref name="s1"/>.
    /// </summary>
    public static bool Test(in WorldShape s1, in WorldShape s2, float margin, out Contact c)
    {
        switch (s1.kind)
        {
            case ShapeKind.Sphere:
                switch (s2.kind)
                {
                    case ShapeKind.Sphere: return Spheres(s1.center, s1.radius, s2.center, s2.radius, margin, out c);
                    // The point of the capsule's segment nearest to the sphere's centre stands in
                    // for the whole capsule, because a capsule is all points within its radius of
                    // that segment.
                    case ShapeKind.Capsule: return Spheres(s1.center, s1.radius, ClosestOnSegment(s2.a, s2.b, s1.center), s2.radius, margin, out c);
                    default: return SphereBox(s1.center, s1.radius, s2, margin, out c);
                }
            case ShapeKind.Capsule:
                switch (s2.kind)
                {
                    case ShapeKind.Sphere: return Spheres(ClosestOnSegment(s1.a, s1.b, s2.center), s1.radius, s2.center, s2.radius, margin, out c);
                    case ShapeKind.Capsule:
                        // The nearest pair of points on the two segments turns the capsules into
                        // two spheres, so the radii are added only once, in Spheres.
                        ClosestSegmentSegment(s1.a, s1.b, s2.a, s2.b, out var p, out var q);
                        return Spheres(p, s1.radius, q, s2.radius, margin, out c);
                    default: return CapsuleBox(s1, s2, margin, out c);
                }
            default:
                bool hit;
                switch (s2.kind)
                {
                    case ShapeKind.Sphere: hit = SphereBox(s2.center, s2.radius, s1, margin, out c); break;
                    case ShapeKind.Capsule: hit = CapsuleBox(s2, s1, margin, out c); break;
                    default: return BoxBox(s1, s2, margin, out c);
                }
                // SphereBox and CapsuleBox take the box last and give a normal pointing out of it.
                // Here the box is the first shape, so the normal must be turned round to point
                // from s2 to s1. BoxBox gets its arguments in the caller's order and returns
                // directly, without this flip.
                c.normal = -c.normal;
                return hit;
        }
    }

    /// <summary>
    /// Compares squared distances first, so a miss costs no square root. With p1 at height 1.5
    /// above p2 and both radii 1, the distance is 1.5, the normal is up, the depth is 2 - 1.5 = 0.5
    /// and the point lies 1 above p2.
    /// </summary>
    private static bool Spheres(Vector3 p1, float r1, Vector3 p2, float r2, float margin, out Contact c)
    {
        var d = p1 - p2;
        float r = r1 + r2;
        float dist2 = d.LengthSquared();
        float reach = r + margin;
        if (dist2 > reach * reach) { c = default; return false; }
        float dist = MathF.Sqrt(dist2);
        // Centres that coincide give no direction and dividing by the distance would yield NaN, so
        // up is chosen.
        var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        c.normal = n;
        c.depth = r - dist;
        c.point = p2 + n * r2;
        return true;
    }

    private static bool SphereBox(Vector3 p, float r, in WorldShape box, float margin, out Contact c)
    {
        var l = box.BoxToLocal(p);
        var h = box.half;
        // In box space the nearest point of the box is a clamp per axis. If the clamp changes
        // nothing, the centre is inside and the difference has no usable direction, so the face
        // branch below takes over.
        var q = Vector3.Clamp(l, -h, h);
        var diff = l - q;
        float dist2 = diff.LengthSquared();
        if (dist2 > 1e-12f)
        {
            float reach = r + margin;
            if (dist2 > reach * reach) { c = default; return false; }
            float dist = MathF.Sqrt(dist2);
            c.normal = box.BoxDirToWorld(diff / dist);
            c.depth = r - dist;
            c.point = box.BoxToWorld(q);
            return true;
        }
        // The centre is inside: leave through the nearest face.
        float sx = h.X - MathF.Abs(l.X), sy = h.Y - MathF.Abs(l.Y), sz = h.Z - MathF.Abs(l.Z);
        // Picks the axis with the least room to a face; ties go to X, then Y. With half sizes 1, a
        // centre at (0.8, 0, 0) and radius 0.5, the room on X is 0.2, so the normal is +X, the
        // depth is 0.5 + 0.2 = 0.7 and the point lies on the face at x = 1.
        int axis = sx <= sy && sx <= sz ? 0 : sy <= sz ? 1 : 2;
        float s = axis == 0 ? sx : axis == 1 ? sy : sz;
        float comp = axis == 0 ? l.X : axis == 1 ? l.Y : l.Z;
        float sign = comp < 0 ? -1f : 1f;
        c.normal = box.Axis(axis) * sign;
        c.depth = r + s;
        c.point = p + c.normal * s;
        return true;
    }

    /// <summary>
    /// Finds the fraction t along the capsule's segment that matters most for the box, then treats
    /// that point as a sphere. The search runs in box space, but t is a ratio and so serves for the
    /// world segment too.
    /// </summary>
    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, float margin, out Contact c)
    {
        var la = box.BoxToLocal(cap.a);
        var lb = box.BoxToLocal(cap.b);
        var h = box.half;
        // Distance from a box to a point moving along a line is convex, so a golden-section search finds the nearest point.
        float t = GoldenMin(la, lb, h, false);
        var pt = Vector3.Lerp(la, lb, t);
        // Inside the box the outside distance is zero all along the segment, so the first search
        // may stop anywhere on that stretch. The second search tells those points apart by depth.
        if (OutsideDistanceSq(pt, h) < 1e-12f)
        {
            // The segment enters the box: use its deepest point.
            t = GoldenMin(la, lb, h, true);
        }
        return SphereBox(Vector3.Lerp(cap.a, cap.b, t), cap.radius, box, margin, out c);
    }

    private static float OutsideDistanceSq(Vector3 l, Vector3 h) => (l - Vector3.Clamp(l, -h, h)).LengthSquared();

    /// <summary>
    /// Equals the largest of |l| - h over the axes, so it is lowest at the deepest point and also
    /// convex along a line, as the search requires.
    /// </summary>
    private static float NegativeDepth(Vector3 l, Vector3 h) =>
        -MathF.Min(h.X - MathF.Abs(l.X), MathF.Min(h.Y - MathF.Abs(l.Y), h.Z - MathF.Abs(l.Z)));

    /// <summary>
    /// Returns the fraction from 0 (la) to 1 (lb) at which the chosen function is smallest. A
    /// segment of almost no length returns 0.
    /// </summary>
    private static float GoldenMin(Vector3 la, Vector3 lb, Vector3 h, bool depth)
    {
        if ((lb - la).LengthSquared() < 1e-12f) return 0f;
        const float G = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = Eval(x1), f2 = Eval(x2);
        for (int i = 0; i < 28; i++)
        {
            // Each pass drops the end of the bracket beyond the worse probe and reuses the other
            // probe, so only one new evaluation is needed. After 28 passes the bracket is about
            // 0.618^28, or 1.4e-6, of the segment.
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = Eval(x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = Eval(x2); }
        }
        float mid = (lo + hi) * 0.5f;
        // The ends are checked directly: the search converges to them only approximately.
        float best = mid, fb = Eval(mid);
        float f0 = Eval(0f); if (f0 <= fb) { best = 0f; fb = f0; }
        float fe = Eval(1f); if (fe < fb) best = 1f;
        return best;

        float Eval(float x)
        {
            var p = Vector3.Lerp(la, lb, x);
            return depth ? NegativeDepth(p, h) : OutsideDistanceSq(p, h);
        }
    }

    /// <summary>
    /// Tries 15 axes: three face normals of each box and the nine cross products of their edges.
    /// One axis with a gap wider than the margin proves the boxes apart; otherwise the axis with
    /// the lowest score gives the normal.
    /// </summary>
    private static bool BoxBox(in WorldShape s1, in WorldShape s2, float margin, out Contact c)
    {
        var t = s2.center - s1.center;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = s1.Axis(i);
            else if (i < 6) axis = s2.Axis(i - 3);
            else
            {
                axis = Vector3.Cross(s1.Axis((i - 6) / 3), s2.Axis((i - 6) % 3));
                float len2 = axis.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalise, and the face
                // axes already cover that direction.
                if (len2 < 1e-6f) continue;
                axis /= MathF.Sqrt(len2);
            }
            float r1 = Project(s1, axis), r2 = Project(s2, axis);
            float dist = Vector3.Dot(t, axis);
            float overlap = r1 + r2 - MathF.Abs(dist);
            if (overlap < -margin) { c = default; return false; }
            // Edge axes win only when clearly shallower, which keeps resting boxes on face normals.
            float score = i < 6 ? overlap : overlap * 1.05f + 1e-4f;
            if (score < best)
            {
                best = score;
                // t runs from s1 to s2, so an axis that agrees with it is reversed to make the
                // normal point towards s1.
                bestAxis = dist > 0 ? -axis : axis;
            }
        }
        c.normal = bestAxis;
        // The depth is measured again because best may hold an edge axis's adjusted score instead
        // of its true overlap.
        float r1b = Project(s1, bestAxis), r2b = Project(s2, bestAxis);
        c.depth = r1b + r2b - MathF.Abs(Vector3.Dot(t, bestAxis));
        // Each box's centre is clamped into the other box and the two results are averaged, giving
        // a single representative point and not the full touching area.
        var onB = s2.BoxToWorld(Vector3.Clamp(s2.BoxToLocal(s1.center), -s2.half, s2.half));
        var onA = s1.BoxToWorld(Vector3.Clamp(s1.BoxToLocal(s2.center), -s1.half, s1.half));
        c.point = (onA + onB) * 0.5f;
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be of unit length for the result
    /// to be a distance. Half sizes (1, 2, 3) seen along the box's own Y axis give 2.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.axisX, axis)) * box.half.X +
        MathF.Abs(Vector3.Dot(box.axisY, axis)) * box.half.Y +
        MathF.Abs(Vector3.Dot(box.axisZ, axis)) * box.half.Z;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        // The clamp keeps the result between the ends: for a segment from x = 0 to x = 4 and a
        // point at x = 5, t is 20 / 16 = 1.25 and becomes 1, the end b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Gives the nearest points c1 on p1-q1 and c2 on p2-q2. Segments of almost no length are
    /// handled first as points, since the general case divides by both squared lengths.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a < 1e-12f) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float cc = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0; s = Math.Clamp(-cc / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single answer, so s starts at 0 and the steps below
                // correct it. For x from 0 to 2 against x from 3 to 5, t comes out as -1.5 and is
                // clamped to 0, then s is solved again as 6 / 4 and clamped to 1, pairing x = 2
                // with x = 3.
                s = denom > 1e-12f ? Math.Clamp((b * f - cc * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-cc / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - cc) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of <paramref name="s"/> nearest to <paramref name="p"/> (<paramref name="p"/> itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.center;
                float len = d.Length();
                // A point at the centre has length 0 and returns here, before the division.
                return len <= s.radius ? p : s.center + d / len * s.radius;
            }
            case ShapeKind.Capsule:
            {
                var q = ClosestOnSegment(s.a, s.b, p);
                var d = p - q;
                float len = d.Length();
                return len <= s.radius ? p : q + d / len * s.radius;
            }
            default:
                return s.BoxToWorld(Vector3.Clamp(s.BoxToLocal(p), -s.half, s.half));
        }
    }

    /// <summary>
    /// Casts a ray (unit <paramref name="dir"/>) at a shape. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere: return RaySphere(origin, dir, s.center, s.radius, maxDistance, out distance, out normal);
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves the ray's quadratic with a leading factor of 1, which holds only for a unit d. From x
    /// = -5 towards +X at a unit sphere on the origin, b = -5, cc = 24 and disc = 1, so t = 5 - 1 =
    /// 4.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0 || b > 0) return false; // inside, or outside and pointing away
        float disc = b * b - cc;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Cuts the ray by the three pairs of faces in box space: tmin is the latest entry, tmax the
    /// earliest exit, and the ray misses once entry comes after exit. A start inside makes tmin
    /// negative and is rejected at the end.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var o = s.BoxToLocal(origin);
        var d = s.BoxDirToLocal(dir);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int hitAxis = -1; float hitSign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? s.half.X : i == 1 ? s.half.Y : s.half.Z;
            if (MathF.Abs(di) < Eps)
            {
                // A ray parallel to these faces never crosses them, so it can hit only if it
                // already runs between them.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            // A ray travelling along +axis enters by the negative face, hence -1; going the other
            // way the two crossings swap and it enters by the positive face.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; hitAxis = i; hitSign = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (hitAxis < 0 || tmin < 0 || tmin > maxDistance) return false;
        distance = tmin;
        normal = s.Axis(hitAxis) * hitSign;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        float r = s.radius;
        // This must come first: a ray starting in the middle of the capsule can be outside both
        // end spheres and would otherwise hit one of them from within.
        if ((o - ClosestOnSegment(s.a, s.b, o)).LengthSquared() <= r * r) return false;
        var axis = s.b - s.a;
        float len = axis.Length();
        bool found = false;
        float best = maxDistance;
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = o - s.a;
            // Removing the part along the axis leaves a ray against a circle. Its direction is no
            // longer of unit length, so the quadratic keeps the factor qa, yet t is still distance
            // along the full ray.
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float qa = dp.LengthSquared(), qb = Vector3.Dot(mp, dp), qc = mp.LengthSquared() - r * r;
            if (qa > Eps)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = Vector3.Dot(m + d * t, u);
                    // The side counts only between the two ends; beyond them the surface belongs
                    // to the end spheres.
                    if (t >= 0 && t <= best && along >= 0 && along <= len)
                    {
                        best = t; found = true;
                        normal = Vector3.Normalize(mp + dp * t);
                    }
                }
            }
        }
        // Passing best as the limit lets an end sphere replace an earlier hit only when it is no
        // farther away. A capsule of almost no length is tested by these spheres alone.
        if (RaySphere(o, d, s.a, r, best, out float ta, out var na)) { best = ta; normal = na; found = true; }
        if (RaySphere(o, d, s.b, r, best, out float tb, out var nb)) { best = tb; normal = nb; found = true; }
        distance = best;
        return found;
    }
}
