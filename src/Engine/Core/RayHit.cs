namespace Engine;

/// <summary>Where a world ray met a target.</summary>
public readonly record struct RayHit(SceneNode node, Vector3 point, float distance);
