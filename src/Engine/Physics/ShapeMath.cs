namespace Engine;

/// <summary>Distances and ray tests on shape cores.</summary>
internal static class ShapeMath
{
    /// <summary>Closest points of two cores, found by projecting back and forth (both cores are convex, so this
    /// settles on the closest pair, or on a shared point when they cross).</summary>
    public static void ClosestPoints(CollisionShape a, CollisionShape b, out Vector3 pa, out Vector3 pb)
    {
        pa = a.coreCenter;
        pb = b.ClosestCorePoint(pa);
        for (int i = 0; i < 12; i++)
        {
            var na = a.ClosestCorePoint(pb);
            var nb = b.ClosestCorePoint(na);
            bool settled = (na - pa).sqrMagnitude < 1e-12f && (nb - pb).sqrMagnitude < 1e-12f;
            pa = na;
            pb = nb;
            if (settled) break;
        }
    }

    /// <summary>Whether the shapes touch; if so the normal from b towards a, the depth and a point between them.</summary>
    public static bool Touch(CollisionShape a, CollisionShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestPoints(a, b, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.magnitude;
        depth = a.worldRadius + b.worldRadius - dist;
        if (depth < -1e-5f)
        {
            normal = default;
            point = default;
            return false;
        }
        if (dist > 1e-6f) normal = d / dist;
        else
        {
            // The cores cross: push apart along the line between their middles.
            var c = a.coreCenter - b.coreCenter;
            normal = c.sqrMagnitude > 1e-12f ? c.normalized : Vector3.up;
            depth = Math.Max(depth, a.worldRadius + b.worldRadius);
        }
        point = pb + normal * (b.worldRadius + (dist - a.worldRadius - b.worldRadius) * 0.5f);
        depth = Math.Max(0f, depth);
        return true;
    }

    /// <summary>Distance along a unit ray to the shape's surface, with the surface normal there.</summary>
    public static bool Ray(CollisionShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        if (s.isBox) return RayBox(s, origin, dir, maxDistance, out t, out normal);
        return RayCapsule(s.coreA, s.coreB, s.worldRadius, origin, dir, maxDistance, out t, out normal);
    }

    static bool RayBox(CollisionShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float near = 0f, far = maxDistance;
        Span<Vector3> axes = [s.boxX, s.boxY, s.boxZ];
        var rel = o - s.coreA;
        for (int i = 0; i < 3; i++)
        {
            float half = axes[i].magnitude;
            if (half < 1e-9f)
            {
                // A flat box (2D): only its plane's two axes count.
                continue;
            }
            var axis = axes[i] / half;
            float p = Vector3.Dot(rel, axis), q = Vector3.Dot(dir, axis);
            if (Math.Abs(q) < 1e-9f)
            {
                if (p < -half || p > half) return false;
                continue;
            }
            float t1 = (-half - p) / q, t2 = (half - p) / q;
            var n = -axis * Math.Sign(q);
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) { near = t1; normal = n; }
            far = Math.Min(far, t2);
            if (near > far) return false;
        }
        if (normal == default) normal = -dir;
        t = near;
        return true;
    }

    static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        var ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 > 1e-12f)
        {
            // The side: distance from the axis equals r, within the segment.
            var axis = ab / MathF.Sqrt(len2);
            var ao = o - a;
            var dp = dir - axis * Vector3.Dot(dir, axis);
            var op = ao - axis * Vector3.Dot(ao, axis);
            float qa = dp.sqrMagnitude, qb = 2f * Vector3.Dot(dp, op), qc = op.sqrMagnitude - r * r;
            float disc = qb * qb - 4f * qa * qc;
            if (qa > 1e-12f && disc >= 0f)
            {
                float tt = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (qc <= 0f) tt = 0f;
                var hit = o + dir * tt;
                float along = Vector3.Dot(hit - a, axis);
                if (tt >= 0f && along >= 0f && along * along <= len2)
                {
                    t = tt;
                    var onAxis = a + axis * along;
                    normal = (hit - onAxis).sqrMagnitude > 1e-12f ? (hit - onAxis).normalized : -dir;
                }
            }
        }
        foreach (var c in len2 > 1e-12f ? new[] { a, b } : new[] { a })
        {
            if (RaySphere(c, r, o, dir, out float ts) && ts < t)
            {
                t = ts;
                var hit = o + dir * ts;
                normal = (hit - c).sqrMagnitude > 1e-12f ? (hit - c).normalized : -dir;
            }
        }
        return t <= maxDistance;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, dir), cc = oc.sqrMagnitude - r * r;
        t = 0f;
        if (cc <= 0f) return true;
        float disc = b * b - cc;
        if (disc < 0f || b > 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>Whether a unit ray meets the box within the distance (a quick test before the exact one).</summary>
    public static bool RayBounds(in Bounds box, Vector3 o, Vector3 dir, float maxDistance)
    {
        float near = 0f, far = maxDistance;
        var min = box.min;
        var max = box.max;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.x : i == 1 ? o.y : o.z, di = i == 0 ? dir.x : i == 1 ? dir.y : dir.z;
            float lo = i == 0 ? min.x : i == 1 ? min.y : min.z, hi = i == 0 ? max.x : i == 1 ? max.y : max.z;
            if (Math.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = Math.Max(near, t1);
            far = Math.Min(far, t2);
            if (near > far) return false;
        }
        return true;
    }
}
