namespace Engine;

/// <summary>Questions about the scene's walkable ground (its live <see cref="NavigationSurface"/>s).</summary>
public static class NavigationMesh
{
    /// <summary>Whether the scene has walkable ground at all.</summary>
    public static bool exists
    {
        get
        {
            foreach (var s in NavigationSurface.all)
                if (s.isLive && s.triangleData.Length > 0) return true;
            return false;
        }
    }

    /// <summary>The point of the walkable ground nearest to <paramref name="position"/> within
    /// <paramref name="maxDistance"/>; false, with <paramref name="nearest"/> at <paramref name="position"/>, when
    /// there is none: no ground in the scene, or none that close.</summary>
    public static bool FindNearestPoint(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        nearest = position;
        float best = maxDistance * maxDistance;
        bool found = false;
        foreach (var s in NavigationSurface.all)
        {
            if (!s.isLive) continue;
            var m = s.transform.localToWorldMatrix;
            var v = s.vertexData;
            var t = s.triangleData;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var p = ClosestOnTriangle(position, m.MultiplyPoint3x4(v[t[i]]), m.MultiplyPoint3x4(v[t[i + 1]]), m.MultiplyPoint3x4(v[t[i + 2]]));
                float d = (p - position).sqrMagnitude;
                if (d > best) continue;
                best = d;
                nearest = p;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The point of triangle abc nearest to p, by the triangle's regions.</summary>
    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
