using Engine;

namespace Vyn;

/// <summary>A named 3D vector set on a script behaviour in scene data.</summary>
public struct Vector3Pair
{
    public string? Name;
    public Vector3 Value;
}
