/*
 * Checks how an error that a script throws on every frame is kept from flooding the log: two full
 * lines, then now and then a count, and a total once it stops. Frames drives time, the throwing
 * code and the script host's tick together; Errors and Counted then read the captured lines.
 */
using System.Text.RegularExpressions;
using Host.Tests.Script;
using Vyn;

namespace Host.Tests.Diag;

public sealed class RepeatedErrorsTests : IDisposable
{
    readonly ScriptFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Runs frames of 1/60 s for the given seconds, evaluating the code in each and ticking the script host.</summary>
    void Frames(double seconds, string? code)
    {
        // Rounding makes a duration of 1 / 60.0 come out as exactly one frame. Without code the
        // frames merely pass, which is how a test lets an error fall silent.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            f.runner.Step(1 / 60.0);
            if (code != null) Native.jvm_evalstring_s(f.Env, code, "frame");
            Core.Update();
        }
    }

    string[] Errors(string containing)
    {
        lock (f.logs) return f.errors.Where(e => e.Contains(containing)).ToArray();
    }

    /// <summary>
    /// Adds up the numbers in the summary lines; other lines do not match and add nothing.
    /// </summary>
    static long Counted(IEnumerable<string> lines) =>
        lines.Select(l => Regex.Match(l, @"came (\d+) more times")).Where(m => m.Success).Sum(m => long.Parse(m.Groups[1].Value));

    [Fact]
    public void A_script_throwing_on_every_frame_logs_its_error_twice_then_a_count_every_few_seconds_and_the_total()
    {
        f.Eval("function update() { throw new Error('broken every frame'); }");
        Frames(12, "update()");
        var during = Errors("broken every frame");
        Assert.Equal(2, during.Count(l => l.StartsWith("eval error\nbroken every frame  line:1")));
        Assert.Equal(2, during.Count(l => l.StartsWith("the error \"eval error broken every frame  line:1")));
        // 12 s make 720 throws, of which two were logged in full, so at most 718 can be counted;
        // the latest ones may still await their summary.
        Assert.InRange(Counted(during), 600, 718);

        Frames(6, null);
        var all = Errors("broken every frame");
        Assert.Equal(720, 2 + Counted(all));
        Assert.EndsWith("720 times in all", all[^1]);
        // Two full lines, two counts during the run and the closing total.
        Assert.Equal(5, all.Length);
    }

    [Fact]
    public void Another_error_is_logged_at_once_and_an_error_that_stopped_is_new_again()
    {
        f.Eval("function a() { throw new Error('first kind'); } function b() { throw new Error('second kind'); }");
        Frames(1, "a()");
        Frames(1 / 60.0, "b()");
        Assert.Single(Errors("second kind"));

        Frames(6, null);
        // 60 throws less the two logged in full.
        Assert.Equal(58, Counted(Errors("first kind")));
        Frames(1 / 60.0, "a()");
        Assert.Equal(3, Errors("first kind").Count(l => l.StartsWith("eval error")));
    }
}
