namespace Vyn;

/// <summary>A named number set on a script behaviour in scene data.</summary>
public struct NumberPair
{
    public string? Name;
    public double Value;
}
