namespace Host.Resources;

/// <summary>Finds a circle in a catalogue's dependencies. No entry on one could ever load, each waiting for the next
/// to load first, and walking one recurses without end, so a catalogue with a circle counts as damaged.</summary>
public static class DependencyCycle
{
    /// <summary>The first circle, as "a.ab -> b.ab -> a.ab", or none. Walks with a stack of its own, so a long
    /// chain of dependencies cannot exhaust the thread's.</summary>
    public static string? Find(Dictionary<string, ResInfo> table)
    {
        const byte open = 1, done = 2;
        var state = new Dictionary<string, byte>(table.Count);
        var path = new List<(string url, int next)>();
        foreach (var start in table.Keys)
        {
            if (state.ContainsKey(start)) continue;
            state[start] = open;
            path.Add((start, 0));
            while (path.Count > 0)
            {
                var (url, next) = path[^1];
                var dependencies = table.TryGetValue(url, out var info) ? info.dependencies ?? [] : [];
                if (next == dependencies.Length)
                {
                    state[url] = done;
                    path.RemoveAt(path.Count - 1);
                    continue;
                }
                path[^1] = (url, next + 1);
                var dep = dependencies[next];
                if (state.TryGetValue(dep, out var s))
                {
                    if (s == open) return Describe(path, dep);
                    continue;
                }
                state[dep] = open;
                path.Add((dep, 0));
            }
        }
        return null;
    }

    static string Describe(List<(string url, int next)> path, string closing)
    {
        int at = path.FindIndex(p => p.url == closing);
        return string.Join(" -> ", path.Skip(at).Select(p => p.url).Append(closing));
    }
}
