namespace Engine;

/// <summary>Ray casts among the 2D shapes, in the x-y plane.</summary>
public static class Physics2D
{
    /// <summary>The nearest 2D shape the ray from <paramref name="origin"/> along <paramref name="direction"/> meets
    /// within <paramref name="distance"/>; triggers count.</summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, out RayHit hit, float distance = float.PositiveInfinity, int layerMask = -1) =>
        Physics.Cast(new Vector3(origin.x, origin.y, 0f), new Vector3(direction.x, direction.y, 0f), distance, layerMask, true, true, out hit);

    /// <summary>The shape the ray meets first, or none.</summary>
    public static CollisionShape? RaycastShape(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(origin, direction, out var hit, distance, layerMask) ? hit.shape : null;
}
