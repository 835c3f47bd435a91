using Engine;

namespace Vyn;

/// <summary>A named scene node set on a script behaviour in scene data.</summary>
public struct NodePair
{
    public string? Name;
    public SceneNode? Value;
}
