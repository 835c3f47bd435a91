namespace Host.Resources;

/// <summary>Load priority: the index of one of the loader's twelve request lanes, and through
/// <see cref="AssetCaching.ConvertEnginePriority"/> the priority of the engine's loading thread.</summary>
public enum AssetPriority
{
    Low1 = 0,
    Low2 = 1,
    Low3 = 2,
    BelowNormal1 = 3,
    BelowNormal2 = 4,
    BelowNormal3 = 5,
    Normal1 = 6,
    Normal2 = 7,
    Normal3 = 8,
    High1 = 9,
    High2 = 10,
    High3 = 11,
}
