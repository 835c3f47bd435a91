/*
 * Places a circle as a segment of no length, coreA equal to coreB, at the flattened middle; the
 * larger of the x and y scales sets its radius, and z is left out.
 */
namespace Engine;

/// <summary>A circle in the x-y plane.</summary>
public class CollisionCircle2D : CollisionShape
{
    float _radius = 0.5f;

    public float radius { get => _radius; set => _radius = CheckSize(value, "radius", "2D collision circle"); }

    public override bool is2D => true;

    internal override void Place()
    {
        isBox = false;
        coreA = coreB = CollisionBox2D.Flat(transform.TransformPoint(center));
        var s = transform.worldScale;
        worldRadius = _radius * Math.Max(Math.Abs(s.x), Math.Abs(s.y));
        SetBoundsAroundCore();
    }
}
