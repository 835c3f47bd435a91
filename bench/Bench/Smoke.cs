namespace Bench;

/// <summary>"bench --smoke": every benchmark runs one short round on small inputs, to show that it still runs to its
/// figures; the figures themselves mean nothing then.</summary>
public static class Smoke
{
    public static bool On { get; set; }

    /// <summary>The rounds a benchmark takes: as many as asked, or one in a smoke run.</summary>
    public static int Rounds(int full) => On ? 1 : full;

    /// <summary>A size, count or time as the benchmark measures it, or the small one of a smoke run.</summary>
    public static T Pick<T>(T full, T smoke) => On ? smoke : full;
}
