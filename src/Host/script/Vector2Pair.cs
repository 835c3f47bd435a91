using Engine;

namespace Vyn;

/// <summary>A named 2D vector set on a script behaviour in scene data.</summary>
public struct Vector2Pair
{
    public string? Name;
    public Vector2 Value;
}
