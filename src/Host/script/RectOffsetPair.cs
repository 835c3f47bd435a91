using Engine;

namespace Vyn;

/// <summary>Named rectangle offsets set on a script behaviour in scene data.</summary>
public struct RectOffsetPair
{
    public string? Name;
    public RectOffset? Value;
}
