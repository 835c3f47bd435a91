using Engine;

namespace Vyn;

/// <summary>A named rotation set on a script behaviour in scene data.</summary>
public struct QuaternionPair
{
    public string? Name;
    public Quaternion Value;
}
