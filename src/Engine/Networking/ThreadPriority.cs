namespace Engine;

/// <summary>The priority of the background loading thread for a request or a bundle load.</summary>
public enum ThreadPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}
