namespace Engine;

/// <summary>A shape on a node that rays hit and other shapes touch. A shape is a core (a point, a segment or a box)
/// grown by a radius, placed by its node's transform. Shapes of the same kind (3D or 2D) that touch are told so on
/// each physics step: solid ones as contacts, triggers as overlaps (see <see cref="IContactReceiver"/>).</summary>
public abstract class CollisionShape : Behaviour
{
    internal static readonly List<CollisionShape> all = new();

    protected CollisionShape() => all.Add(this);

    /// <summary>A trigger reports overlaps instead of contacts, and movers pass through it.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The shape's middle in the node's own space.</summary>
    public Vector3 center { get; set; }

    /// <summary>Whether the shape lives in the x-y plane of the 2D physics.</summary>
    public abstract bool is2D { get; }

    // The core in the world: a point, a segment from coreA to coreB, or a box (when isBox) with its axes scaled by its
    // half sizes; and the radius around it.
    internal Vector3 coreA, coreB, boxX, boxY, boxZ;
    internal bool isBox;
    internal float worldRadius;
    internal Bounds bounds;

    /// <summary>Works out the core and bounds for this step from the node's transform.</summary>
    internal abstract void Place();

    internal Vector3 ClosestCorePoint(Vector3 p)
    {
        if (isBox)
        {
            var d = p - coreA;
            return coreA + boxX * Clamp(d, boxX) + boxY * Clamp(d, boxY) + boxZ * Clamp(d, boxZ);
        }
        var ab = coreB - coreA;
        float len2 = ab.sqrMagnitude;
        if (len2 < 1e-12f) return coreA;
        return coreA + ab * Maths.Clamp01(Vector3.Dot(p - coreA, ab) / len2);
    }

    static float Clamp(Vector3 d, Vector3 axis)
    {
        float len2 = axis.sqrMagnitude;
        return len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(d, axis) / len2, -1f, 1f);
    }

    internal Vector3 coreCenter => isBox ? coreA : (coreA + coreB) * 0.5f;

    internal bool activeShape => isLive;

    internal override void OnRemoved()
    {
        all.Remove(this);
        base.OnRemoved();
    }

    internal static float CheckSize(float value, string what, string shape) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, $"A {shape} cannot have a {what} of {value}.");

    internal static Vector3 CheckSize(Vector3 value, string what, string shape) =>
        value.x >= 0f && value.y >= 0f && value.z >= 0f && float.IsFinite(value.x + value.y + value.z)
            ? value : throw new ArgumentOutOfRangeException(what, $"A {shape} cannot have a {what} of {value}.");

    internal static float MaxScale(Vector3 s) => Math.Max(Math.Abs(s.x), Math.Max(Math.Abs(s.y), Math.Abs(s.z)));

    internal void SetBoundsAroundCore()
    {
        Vector3 r = new(worldRadius, worldRadius, worldRadius);
        if (isBox)
        {
            var e = new Vector3(Math.Abs(boxX.x) + Math.Abs(boxY.x) + Math.Abs(boxZ.x), Math.Abs(boxX.y) + Math.Abs(boxY.y) + Math.Abs(boxZ.y),
                Math.Abs(boxX.z) + Math.Abs(boxY.z) + Math.Abs(boxZ.z));
            bounds = new Bounds(coreA, (e + r) * 2f);
            return;
        }
        var b = new Bounds();
        b.SetMinMax(Vector3.Min(coreA, coreB) - r, Vector3.Max(coreA, coreB) + r);
        bounds = b;
    }
}
