using System.Text;
using Engine;
using Host.Util;

namespace Host.Diag;

/// <summary>Times nested sections of the main loop and, once a second, renders the tree for the console's profiler
/// tab. It records only while that tab is shown, so instrumented code otherwise pays one check.</summary>
public sealed class Profiler : Singleton<Profiler>
{
    public bool first = true;
    public ProfilerNode root = new();
    public ProfilerNode curNode;
    public readonly StringBuilder builder = new();
    public readonly IntervalChecker intervalChecker = new(1f);
    public int maxLevel = 10;

    public Profiler() => curNode = root;

    public static Profiler Ins => ins;

    static bool Recording => OutPutPanel.ins.canProfiler;

    public void Push(string nodeName)
    {
        if (!Recording) return;
        var node = GetNode(nodeName);
        curNode = node;
        node.callTimes++;
        node.lastTime = Time.realtimeSinceStartup;
    }

    public void Pop()
    {
        if (!Recording) return;
        var node = curNode;
        if (node.parent == null)
        {
            // More pops than pushes: the tree no longer says where anything belongs.
            Reset();
            return;
        }
        node.timeConsuming += Time.realtimeSinceStartup - node.lastTime;
        if (!first)
        {
            if (node.timeConsuming > node.maxTimeConsuming) node.maxTimeConsuming = node.timeConsuming;
            if (node.callTimes > node.maxCallTimes) node.maxCallTimes = node.callTimes;
        }
        curNode = node.parent;
    }

    /// <summary>The tree as text at most once a second; null in between. Counts and times restart after it.</summary>
    public string? Dump()
    {
        if (!intervalChecker.check()) return null;
        builder.Clear();
        TravelNodes(root, builder, -1);
        string text = builder.ToString();
        ClearNodes(root);
        first = false;
        return text;
    }

    public void Reset()
    {
        root = new ProfilerNode();
        curNode = root;
    }

    public void SetLevel(int level) => maxLevel = level;

    public ProfilerNode GetNode(string nodeName)
    {
        foreach (var child in curNode.children)
        {
            if (child.name == nodeName) return child;
        }
        var node = new ProfilerNode { name = nodeName, parent = curNode };
        curNode.children.Add(node);
        return node;
    }

    public void TravelNodes(ProfilerNode node, StringBuilder builder, int level)
    {
        if (level >= maxLevel) return;
        for (int i = 0; i < level; i++) builder.Append(". ");
        if (level >= 0)
            builder.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "[{0}] cnt:{1}, time:{2:0.#}, maxc:{3}, maxt:{4:0.#}\n",
                node.name, node.callTimes, node.timeConsuming * 1000, node.maxCallTimes, node.maxTimeConsuming * 1000);
        foreach (var child in node.children) TravelNodes(child, builder, level + 1);
    }

    public void ClearNodes(ProfilerNode node)
    {
        node.callTimes = 0;
        node.timeConsuming = 0;
        foreach (var child in node.children) ClearNodes(child);
    }

    public void ResetNodes(ProfilerNode node)
    {
        node.callTimes = 0;
        node.timeConsuming = 0;
        node.maxCallTimes = 0;
        node.maxTimeConsuming = 0;
        foreach (var child in node.children) ResetNodes(child);
    }
}
