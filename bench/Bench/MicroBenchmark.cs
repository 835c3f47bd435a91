/*
 * Turns a class of BenchmarkDotNet methods into a dictionary of figures for the calling code to
 * print. Run builds an in-process job and a bare configuration, hands them to BenchmarkRunner,
 * then reads each report's statistics and memory counts into a Figure. The library's files go to a
 * temporary directory that is deleted on the way out, and ErrorsOnly drops log text other than
 * errors. A method without statistics ends the call with an exception, so no partial dictionary is
 * returned.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace Bench;

/// <summary>Runs a class of BenchmarkDotNet methods in this process (its pilot, warm-up until stable, 15 measured
/// iterations) and hands back each method's median and allocation, keyed "Method" or "Method(parameter values)", so the caller prints the figures its goal is about.</summary>
public static class MicroBenchmark
{
    public readonly record struct Figure(double MedianSeconds, long AllocatedBytes);

    public static IReadOnlyDictionary<string, Figure> Run<T>() where T : class
    {
        var artifacts = Directory.CreateTempSubdirectory("bench-artifacts");
        try
        {
            // Dry runs each method once without a pilot or warm-up, which is enough to show that
            // it works. The other job asks for 15 iterations of about 100 ms each. Both stay in
            // this process, so static state set beforehand is visible to the benchmarked methods.
            var job = Smoke.On
                ? Job.Dry.WithToolchain(InProcessEmitToolchain.Instance)
                : Job.Default
                    .WithToolchain(InProcessEmitToolchain.Instance)
                    .WithIterationTime(TimeInterval.FromMilliseconds(100))
                    .WithIterationCount(15);
            var config = ManualConfig.CreateEmpty()
                .AddJob(job)
                .AddDiagnoser(MemoryDiagnoser.Default)
                .AddColumnProvider(DefaultColumnProviders.Instance)
                .AddExporter(MarkdownExporter.Default)
                .AddLogger(new ErrorsOnly())
                .WithArtifactsPath(artifacts.FullName)
                .WithOptions(ConfigOptions.DisableLogFile);
            var summary = BenchmarkRunner.Run<T>(config);
            var figures = new Dictionary<string, Figure>();
            foreach (var report in summary.Reports)
            {
                var name = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
                var parameters = report.BenchmarkCase.Parameters.Items;
                if (parameters.Count > 0) name += "(" + string.Join(", ", parameters.Select(p => p.Value)) + ")";
                if (report.ResultStatistics is not { } stats)
                    throw new InvalidOperationException($"{typeof(T).Name}.{name} gave no result (it failed; see the errors above)");
                long allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
                // The library reports nanoseconds, so a median of 2,500 becomes 0.0000025 s. A
                // later report with the same name and parameter values would replace the earlier
                // one.
                figures[name] = new Figure(stats.Median / 1e9, allocated);
            }
            return figures;
        }
        finally
        {
            artifacts.Delete(recursive: true);
        }
    }

    /// <summary>BenchmarkDotNet's own report is long; only its errors are shown.</summary>
    sealed class ErrorsOnly : ILogger
    {
        public string Id => nameof(ErrorsOnly);
        public int Priority => 0;
        public void Write(LogKind logKind, string text) { if (logKind == LogKind.Error) Console.Error.Write(text); }
        public void WriteLine() { }
        public void WriteLine(LogKind logKind, string text) { if (logKind == LogKind.Error) Console.Error.WriteLine(text); }
        public void Flush() { }
    }
}
