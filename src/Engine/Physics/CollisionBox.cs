/*
 * Turns a node's transform into a world box: Place puts the middle in coreA and one half-edge
 * vector per axis in boxX, boxY and boxZ, from which the bounds follow. Size 2 at scale 3 gives a
 * half edge 3 long.
 */
namespace Engine;

/// <summary>A box turned and scaled with its node.</summary>
public class CollisionBox : CollisionShape
{
    Vector3 _size = Vector3.one;

    public Vector3 size { get => _size; set => _size = CheckSize(value, nameof(size), "collision box"); }

    public override bool is2D => false;

    internal override void Place()
    {
        var m = transform.localToWorldMatrix;
        isBox = true;
        worldRadius = 0f;
        coreA = m.MultiplyPoint3x4(center);
        boxX = m.MultiplyVector(new Vector3(_size.x * 0.5f, 0, 0));
        boxY = m.MultiplyVector(new Vector3(0, _size.y * 0.5f, 0));
        boxZ = m.MultiplyVector(new Vector3(0, 0, _size.z * 0.5f));
        SetBoundsAroundCore();
    }
}
