namespace Content.Build;

/// <summary>Finds the circles among the bundles' dependencies: the host could never load a bundle on one, since
/// each waits for the next to load first.</summary>
public static class DependencyCycles
{
    /// <summary>Each circle once, as the names along it with the first repeated at the end.</summary>
    public static List<List<string>> Find(IReadOnlyList<BundlePlan> plans)
    {
        var byName = plans.ToDictionary(p => p.name, StringComparer.Ordinal);
        var done = new HashSet<string>(StringComparer.Ordinal);
        var open = new List<string>();
        var cycles = new List<List<string>>();

        void Visit(BundlePlan plan)
        {
            open.Add(plan.name);
            foreach (var dep in plan.dependencies)
            {
                int at = open.IndexOf(dep);
                if (at >= 0) cycles.Add([.. open.Skip(at), dep]);
                else if (!done.Contains(dep) && byName.TryGetValue(dep, out var next)) Visit(next);
            }
            open.RemoveAt(open.Count - 1);
            done.Add(plan.name);
        }

        foreach (var plan in plans)
            if (!done.Contains(plan.name)) Visit(plan);
        return cycles;
    }
}
