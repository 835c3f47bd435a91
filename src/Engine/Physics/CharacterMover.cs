namespace Engine;

/// <summary>An upright capsule that moves its node on request and stops at solid shapes instead of passing through,
/// sliding along them. Each shape it ran into during a <see cref="Move"/> is told to its node's
/// <see cref="IMoverHitReceiver"/> behaviours once per move.</summary>
public sealed class CharacterMover : CollisionCapsule
{
    readonly List<MoverHit> hits = new();

    /// <summary>Moves by <paramref name="delta"/> in world units; the distance actually covered.</summary>
    public float Move(Vector3 delta)
    {
        float length = delta.magnitude;
        if (length < 1e-7f || !isLive) return 0f;
        var start = transform.position;
        var direction = delta / length;
        Place();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / Math.Max(1e-3f, worldRadius * 0.5f)));
        var stepDelta = delta / steps;
        hits.Clear();
        for (int s = 0; s < steps; s++)
        {
            transform.position += stepDelta;
            for (int pass = 0; pass < 4; pass++)
            {
                Place();
                if (!PushOut(direction, length)) break;
            }
        }
        foreach (var h in hits) Physics.Tell<IMoverHitReceiver>(node, r => r.OnMoverHit(h));
        return (transform.position - start).magnitude;
    }

    bool PushOut(Vector3 direction, float length)
    {
        bool moved = false;
        foreach (var other in CollisionShape.all)
        {
            if (other == this || other.is2D || other.isTrigger || !other.activeShape || other.node == node) continue;
            other.Place();
            if (!bounds.Intersects(other.bounds) || !ShapeMath.Touch(this, other, out var normal, out var depth, out var point)) continue;
            if (depth > 1e-5f)
            {
                transform.position += normal * depth;
                Place();
                moved = true;
            }
            if (!hits.Exists(h => h.shape == other)) hits.Add(new MoverHit(this, other, point, normal, direction, length));
        }
        return moved;
    }
}
