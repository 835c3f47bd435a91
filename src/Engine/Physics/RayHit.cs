namespace Engine;

/// <summary>Where a ray met a collision shape.</summary>
public struct RayHit
{
    public Vector3 point;
    /// <summary>The shape's surface direction at the point, facing the ray.</summary>
    public Vector3 normal;
    public float distance;
    public CollisionShape shape;

    public readonly SceneNode node => shape.node;
}
