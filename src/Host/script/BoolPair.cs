namespace Vyn;

/// <summary>A named switch set on a script behaviour in scene data.</summary>
public struct BoolPair
{
    public string? Name;
    public bool Value;
}
