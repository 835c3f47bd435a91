using System.Diagnostics;
using System.Text;

namespace Bench.Tests;

/// <summary>Every benchmark, run for one short round as "bench --smoke" runs it: it must reach its figures. What the
/// figures say is not checked; a benchmark that breaks shows here instead of on the day someone measures.</summary>
public class SmokeTests
{
    public static TheoryData<string> Benchmarks() => new(typeof(IBenchmark).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .Select(t => ((IBenchmark)Activator.CreateInstance(t)!).Name)
        .Order());

    [Theory]
    [MemberData(nameof(Benchmarks))]
    public void A_benchmark_runs_to_its_figures(string name)
    {
        var (code, output, errors) = Bench("--smoke", name);

        Assert.True(code == 0, $"bench --smoke {name} ended with {code}:\n{output}\n{errors}");
        var lines = output.Split('\n');
        int header = Array.FindIndex(lines, l => l.StartsWith($"== {name}:", StringComparison.Ordinal));
        Assert.True(header >= 0, $"no header for {name}:\n{output}");
        Assert.True(lines.Skip(header + 1).Any(l => l.Any(char.IsAsciiDigit)), $"{name} printed no figures:\n{output}\n{errors}");
    }

    [Theory]
    [InlineData(new string[0], 2, false)]
    [InlineData(new[] { "--help" }, 0, true)]
    public void The_usage_is_the_answer_to_help_and_the_complaint_without_a_benchmark(string[] args, int expected, bool onOutput)
    {
        var (code, output, errors) = Bench(args);

        Assert.Equal(expected, code);
        Assert.Contains("usage: bench", onOutput ? output : errors);
        Assert.DoesNotContain("usage: bench", onOutput ? errors : output);
    }

    static (int code, string output, string errors) Bench(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Without a display a window benchmark starts a virtual one of its own: on the window tests' display its
        // window could take the clicks those tests send.
        psi.Environment.Remove("DISPLAY");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "bench.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) Assert.Fail($"bench {string.Join(' ', args)} did not end within 4 minutes:\n{output}\n{errors}");
        }
        p.WaitForExit();
        lock (output) lock (errors) return (p.ExitCode, output.ToString(), errors.ToString());
    }
}
