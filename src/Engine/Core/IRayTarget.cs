namespace Engine;

/// <summary>A component that world rays can hit (<see cref="WorldRaycast"/>): a ground plane to click on, a shape
/// around a unit.</summary>
public interface IRayTarget
{
    /// <summary>The distance along the ray (whose direction has unit length) to where it first meets the target.</summary>
    bool Intersect(Ray ray, out float distance);
}
