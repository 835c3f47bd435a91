namespace Bench;

/// <summary>One measurement, printed as figures (and ratios against its baseline where it has one).</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(TextWriter output);
}
