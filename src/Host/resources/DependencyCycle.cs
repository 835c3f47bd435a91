namespace Host.Resources;

/// <summary>Finds a circle in a catalogue's dependencies. No entry on one could ever load, each waiting for the next
/// to load first, and walking one recurses without end, so a catalogue with a circle counts as damaged.</summary>
public static class DependencyCycle
{
    // Each search marks the entries it opens and finishes with two stamps of its own, so no entry needs resetting.
    static uint stamps;

    /// <summary>The first circle, as "a.ab -> b.ab -> a.ab", or none. Walks with a stack of its own, so a long
    /// chain of dependencies cannot exhaust the thread's; a dependency the catalogue lacks ends its branch.</summary>
    public static string? Find(Dictionary<string, ResInfo> table)
    {
        uint open = Interlocked.Add(ref stamps, 2), done = open + 1;
        var path = new List<(ResInfo info, int next)>();
        foreach (var start in table.Values)
        {
            if (start.cycleWalk == done) continue;
            start.cycleWalk = open;
            path.Add((start, 0));
            while (path.Count > 0)
            {
                var (info, next) = path[^1];
                var dependencies = info.dependencies ?? [];
                if (next == dependencies.Length)
                {
                    info.cycleWalk = done;
                    path.RemoveAt(path.Count - 1);
                    continue;
                }
                path[^1] = (info, next + 1);
                if (!table.TryGetValue(dependencies[next], out var dep) || dep.cycleWalk == done) continue;
                if (dep.cycleWalk == open) return Describe(path, dep);
                dep.cycleWalk = open;
                path.Add((dep, 0));
            }
        }
        return null;
    }

    static string Describe(List<(ResInfo info, int next)> path, ResInfo closing)
    {
        int at = path.FindIndex(p => p.info == closing);
        return string.Join(" -> ", path.Skip(at).Select(p => p.info.url).Append(closing.url));
    }
}
