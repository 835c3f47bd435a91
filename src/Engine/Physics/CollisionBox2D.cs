/*
 * Projects a node's box onto the x-y plane: Place drops z from the middle and both half edges and
 * leaves boxZ zero, which ClosestCorePoint takes as an axis without extent. Tilting the node about
 * x or y can therefore shorten the rectangle.
 */
namespace Engine;

/// <summary>A rectangle in the x-y plane, turned about z and scaled with its node.</summary>
public class CollisionBox2D : CollisionShape
{
    Vector2 _size = Vector2.one;

    public Vector2 size
    {
        get => _size;
        set { CheckSize(new Vector3(value.x, value.y, 0), nameof(size), "2D collision box"); _size = value; }
    }

    public override bool is2D => true;

    internal override void Place()
    {
        var m = transform.localToWorldMatrix;
        isBox = true;
        worldRadius = 0f;
        coreA = Flat(m.MultiplyPoint3x4(center));
        boxX = Flat(m.MultiplyVector(new Vector3(_size.x * 0.5f, 0, 0)));
        boxY = Flat(m.MultiplyVector(new Vector3(0, _size.y * 0.5f, 0)));
        boxZ = Vector3.zero;
        SetBoundsAroundCore();
    }

    internal static Vector3 Flat(Vector3 v) => new(v.x, v.y, 0f);
}
