/*
 * Checks the trend calculation on made-up series of seconds and values, then runs the real soak
 * program with a script that leaks on purpose. The first tests pin down what counts as flat or
 * climbing; the last shows that a climb reaches the report and the exit code.
 */
using Reliability.Tests.Support;
using Soak;

namespace Reliability.Tests;

/// <summary>The soak run judges each figure by its trend, so a noisy figure passes and a steady leak fails.</summary>
[Collection(Processes.Name)]
public sealed class SoakTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("soak-test").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_figure_that_swings_without_a_trend_is_flat_and_one_that_climbs_is_not()
    {
        var random = new Random(7);
        var swinging = Enumerable.Range(0, 60).Select(i => (i * 10.0, (double)random.Next(33, 136))).ToList();
        // Rises by 10 every 10 seconds, which is 60 a minute, under noise of up to 40 either way;
        // hence the range of 55 to 65.
        var climbing = Enumerable.Range(0, 60).Select(i => (i * 10.0, 80 + i * 10.0 + random.Next(-40, 41))).ToList();
        Assert.InRange(Trend.PerMinute(swinging), -5, 5);
        Assert.InRange(Trend.PerMinute(climbing), 55, 65);
    }

    [Fact]
    public void A_few_wild_samples_do_not_make_a_trend()
    {
        // Two of 30 samples jump from 40 to 500 near the end, where they would tilt a
        // least-squares line; the expected trend is still exactly 0.
        var points = Enumerable.Range(0, 30).Select(i => (i * 10.0, i is 27 or 28 ? 500.0 : 40.0)).ToList();
        Assert.Equal(0, Trend.PerMinute(points));
    }

    [Fact]
    public async Task A_planted_leak_of_one_pin_a_second_fails_the_soak_run_on_its_pins()
    {
        var leak = Path.Combine(root, "leak.js");
        // Each second adds a timer of one hour, far longer than the run of 0.4 minutes, so none of
        // them is released before the end.
        File.WriteAllText(leak, """
            var leaked = 0;
            new Game.Timer('leak', 1000, 0, function () {
                leaked++;
                new Game.Timer('kept ' + leaked, 3600000, 1, function () {});
            });
            """);
        var psi = Interruptible.StartInfo("dotnet");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "soak.dll"), "--minutes", "0.4", "--every", "1", "--settle", "6", "--script", leak })
            psi.ArgumentList.Add(a);
        using var soak = System.Diagnostics.Process.Start(psi)!;
        // Reading starts before standard output is awaited, so a full error pipe cannot block the
        // program.
        var errors = soak.StandardError.ReadToEndAsync();
        var output = await soak.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(120));
        await soak.WaitForExitAsync();
        Assert.True(soak.ExitCode == 1, $"exit {soak.ExitCode}:\n{output}\n{await errors}");
        var pins = output.Split('\n').Single(l => l.TrimStart().StartsWith("pins ", StringComparison.Ordinal));
        Assert.Contains("GROWS", pins);
    }
}
