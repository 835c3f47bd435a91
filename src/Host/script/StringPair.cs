namespace Vyn;

/// <summary>A named string set on a script behaviour in scene data.</summary>
public struct StringPair
{
    public string? Name;
    public string? Value;
}
