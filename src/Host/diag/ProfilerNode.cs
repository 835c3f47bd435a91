namespace Host.Diag;

/// <summary>One named section of the profiler tree, with its counts since the last dump and the largest seen.</summary>
public sealed class ProfilerNode
{
    public string name = "";
    public int callTimes;
    public int maxCallTimes;
    public float lastTime;
    public float timeConsuming;
    public float maxTimeConsuming;
    public ProfilerNode? parent;
    public readonly List<ProfilerNode> children = new();
}
