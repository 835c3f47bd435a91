namespace Soak;

/// <summary>One figure the soak run watches, and how fast it may climb once the game has settled.</summary>
public sealed record Figure(string name, string unit, double limitPerMinute, Func<Sample, double> read)
{
    public static readonly IReadOnlyList<Figure> All =
    [
        new("managed memory", "MB", 1, s => s.managedBytes / 1e6),
        new("working set", "MB", 4, s => s.workingSet / 1e6),
        new("open files", "", 0.5, s => s.fileHandles),
        new("threads", "", 0.5, s => s.threads),
        new("bound objects", "", 10, s => s.boundObjects),
        new("pins", "", 5, s => s.pins),
        new("live values", "", 5, s => s.values),
        new("assets", "", 1, s => s.assets),
        new("bundles", "", 1, s => s.bundles),
    ];

    /// <summary>The figure's line of the report, and whether it stayed within its limit.</summary>
    public (string line, bool flat) Judge(IReadOnlyList<Sample> samples)
    {
        var values = samples.Select(read).ToList();
        double slope = Trend.PerMinute(samples.Select(s => (s.seconds, read(s))).ToList());
        bool flat = slope <= limitPerMinute;
        string u = unit.Length > 0 ? " " + unit : "";
        string line = $"{name,-15} {values.First(),8:0.#} -> {values.Last(),8:0.#}{u,-3}  {slope,+8:+0.00;-0.00}{u}/min (limit {limitPerMinute:0.##})  {(flat ? "flat" : "GROWS")}  {Trend.Curve(values)}";
        return (line, flat);
    }
}
