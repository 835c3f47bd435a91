/*
 * Answers ray queries by testing the collision shapes one by one, and turns touching into begin,
 * stay and end calls. Queries place each usable shape before testing it, so they see its current
 * transform rather than the last step's. Between steps only pairs and step carry state; placed,
 * order and events are working lists that Step refills. Receivers are called after pairs is up to
 * date, through Tell, which logs a receiver's exception and goes on with the next.
 */
namespace Engine;

/// <summary>The 3D ray casts, and the physics step that tells shapes what they touch. The step runs after each fixed
/// tick: every live shape is placed, pairs whose bounds overlap are found by one sweep along x, the touching pairs are
/// compared with the last step's, and ends, then begins, then stays are told, in the order of the shapes' creation.</summary>
public static class Physics
{
    /// <summary>
    /// Remembers two touching shapes from one step to the next. The shape with the lower object id
    /// is a, matching the key in pairs.
    /// </summary>
    sealed class Pair
    {
        public required CollisionShape a, b;
        /// <summary>
        /// Equals step once the pair is found touching in the current step; an older value means
        /// the two have parted.
        /// </summary>
        public int seenStep;
        public bool touching;
    }

    static readonly List<CollisionShape> placed = new();
    static readonly Dictionary<(int, int), Pair> pairs = new();
    static readonly List<Pair> order = new();
    static readonly List<(Pair pair, Contact? ab, Contact? ba, int kind)> events = new();
    static int step;

    /// <summary>The nearest 3D shape the ray meets within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>; triggers count.</summary>
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Cast(ray.origin, ray.direction, maxDistance, layerMask, false, true, out hit);

    /// <summary>Every 3D shape the ray meets, nearest first.</summary>
    public static RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var hits = new List<RayHit>();
        foreach (var s in CollisionShape.all)
        {
            if (s.is2D || !Usable(s, layerMask, true)) continue;
            s.Place();
            if (Hit(s, ray.origin, ray.direction, maxDistance, out var h)) hits.Add(h);
        }
        hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return hits.ToArray();
    }

    internal static bool Cast(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool flat, bool triggers, out RayHit best)
    {
        best = default;
        bool found = false;
        // Shrinks to the distance of each hit. As best is overwritten without a comparison,
        // finding the nearest relies on Hit refusing anything beyond limit: after hits at 5 and
        // then 3, a shape at 4 is refused.
        float limit = maxDistance;
        if (dir.sqrMagnitude < 1e-12f) return false;
        dir = dir.normalized;
        foreach (var s in CollisionShape.all)
        {
            if (s.is2D != flat || !Usable(s, layerMask, triggers)) continue;
            s.Place();
            if (!Hit(s, origin, dir, limit, out var h)) continue;
            best = h;
            limit = h.distance;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Each layer is one bit of the mask: layer 3 needs the bit worth 8. The default mask of -1 has
    /// every bit set and so lets all layers through.
    /// </summary>
    static bool Usable(CollisionShape s, int layerMask, bool triggers) =>
        s.activeShape && (triggers || !s.isTrigger) && (layerMask & (1 << s.node.layer)) != 0;

    static bool Hit(CollisionShape s, Vector3 origin, Vector3 dir, float maxDistance, out RayHit hit)
    {
        hit = default;
        // The bounds are tried first so that the exact test runs only for shapes the ray may
        // reach. They must be current, so callers place the shape beforehand.
        if (!ShapeMath.RayBounds(s.bounds, origin, dir, maxDistance)) return false;
        if (!ShapeMath.Ray(s, origin, dir, maxDistance, out float t, out var n)) return false;
        hit = new RayHit { point = origin + dir * t, normal = n, distance = t, shape = s };
        return true;
    }

    /// <summary>One physics step; the main loop runs it after each fixed tick.</summary>
    internal static void Step()
    {
        step++;
        placed.Clear();
        foreach (var s in CollisionShape.all)
        {
            if (!s.activeShape) continue;
            s.Place();
            placed.Add(s);
        }
        // With no shape left to place, the step still has to run while pairs remain, or their ends
        // would not be told.
        if (placed.Count == 0 && pairs.Count == 0) return;
        // Sorting by left edge lets the inner loop stop early: if a spans x 0 to 2 and the next
        // shape starts at 3, all later ones start at 3 or beyond and cannot overlap a.
        placed.Sort(static (x, y) => x.bounds.min.x.CompareTo(y.bounds.min.x));
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            float maxX = a.bounds.max.x;
            for (int j = i + 1; j < placed.Count && placed[j].bounds.min.x <= maxX; j++)
            {
                var b = placed[j];
                if (a.is2D != b.is2D || a.node == b.node || !a.bounds.Intersects(b.bounds)) continue;
                // The sweep may meet the same two shapes in either order as they move. Putting the
                // lower id first gives them one key, and keeps a and b the same from step to step.
                var (first, second) = a.GetObjectId() < b.GetObjectId() ? (a, b) : (b, a);
                if (!ShapeMath.Touch(first, second, out var normal, out var depth, out var point)) continue;
                var key = (first.GetObjectId(), second.GetObjectId());
                if (!pairs.TryGetValue(key, out var pair)) pairs[key] = pair = new Pair { a = first, b = second };
                bool trigger = first.isTrigger || second.isTrigger;
                // A pair still stored from the step before is a stay (2), a newly made one a begin
                // (1); ends use 0. The numbers also set the order of telling.
                int kind = pair.touching ? 2 : 1;
                pair.touching = true;
                pair.seenStep = step;
                events.Add((pair, trigger ? null : new Contact(first, second, point, normal, depth),
                    trigger ? null : new Contact(second, first, point, -normal, depth), kind));
            }
        }
        // Pairs not seen in this step have parted, or one shape is no longer live. They are
        // gathered in order first, so that pairs is not changed while it is being enumerated.
        foreach (var (key, pair) in pairs)
        {
            if (pair.seenStep == step) continue;
            order.Add(pair);
        }
        foreach (var pair in order)
        {
            pairs.Remove((pair.a.GetObjectId(), pair.b.GetObjectId()));
            bool trigger = pair.a.isTrigger || pair.b.isTrigger;
            // Shapes that have parted have no touching point, so an end's contact carries zero for
            // point, normal and depth.
            events.Add((pair, trigger ? null : new Contact(pair.a, pair.b, Vector3.zero, Vector3.zero, 0f),
                trigger ? null : new Contact(pair.b, pair.a, Vector3.zero, Vector3.zero, 0f), 0));
        }
        order.Clear();
        // Kind and then both ids tell every event of a step apart, so the result does not depend
        // on the order the sweep found them in.
        events.Sort(static (x, y) => x.kind != y.kind ? x.kind.CompareTo(y.kind)
            : x.pair.a.GetObjectId() != y.pair.a.GetObjectId() ? x.pair.a.GetObjectId().CompareTo(y.pair.a.GetObjectId())
            : x.pair.b.GetObjectId().CompareTo(y.pair.b.GetObjectId()));
        foreach (var e in events)
        {
            Tell(e.pair.a, e.pair.b, e.ab, e.kind);
            Tell(e.pair.b, e.pair.a, e.ba, e.kind);
        }
        events.Clear();
    }

    static void Tell(CollisionShape self, CollisionShape other, Contact? contact, int kind)
    {
        // Only the shape being told is checked, so when one of a pair is destroyed the other's
        // node still hears the end.
        if (self.isDestroyed) return;
        // Looping over a copy lets a receiver add or remove components on this node during the
        // call.
        foreach (var c in self.node.components.ToArray())
        {
            if (c is not ScriptBehaviour { lifeRunning: true } b) continue;
            try
            {
                if (self.is2D && b is IContactReceiver2D r2)
                {
                    // A null contact means a trigger was involved and the overlap calls apply. The
                    // cast gives the conditional its delegate type.
                    if (contact != null) (kind == 0 ? (Action<Contact>)r2.OnContactEnd2D : kind == 1 ? r2.OnContactBegin2D : r2.OnContactStay2D)(contact);
                    else (kind == 0 ? (Action<CollisionShape>)r2.OnOverlapEnd2D : kind == 1 ? r2.OnOverlapBegin2D : r2.OnOverlapStay2D)(other);
                }
                else if (!self.is2D && b is IContactReceiver r)
                {
                    if (contact != null) (kind == 0 ? (Action<Contact>)r.OnContactEnd : kind == 1 ? r.OnContactBegin : r.OnContactStay)(contact);
                    else (kind == 0 ? (Action<CollisionShape>)r.OnOverlapEnd : kind == 1 ? r.OnOverlapBegin : r.OnOverlapStay)(other);
                }
            }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    /// <summary>
    /// Calls every running behaviour on the node that implements T; mover and particle hits are
    /// delivered this way, outside the step's event list.
    /// </summary>
    internal static void Tell<T>(SceneNode node, Action<T> call) where T : class
    {
        if (node.isDestroyed) return;
        foreach (var c in node.components.ToArray())
        {
            if (c is not ScriptBehaviour { lifeRunning: true } b || b is not T receiver) continue;
            try { call(receiver); }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    /// <summary>
    /// Drops the stored pairs without telling any ends, so shapes that still touch at the next step
    /// get a begin again. The step counter can run on, since it is only compared for equality.
    /// </summary>
    internal static void Reset()
    {
        pairs.Clear();
        placed.Clear();
        events.Clear();
        order.Clear();
    }
}
