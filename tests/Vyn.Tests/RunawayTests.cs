/*
 * Runs scripts that never end, on both engines, and checks that each is stopped near a limit of
 * 0.3 s with an error that says so. The error can surface in three places: the entry's exception,
 * the machine's error log, or a call the host makes from inside a callback. The tests gather these
 * and then run ordinary code on the same machine to show that it still works.
 */
using Vyn.Runtime;

namespace Vyn.Tests;

/// <summary>A script that never gives the host its thread back is stopped once its entry passes the time limit;
/// the machine goes on.</summary>
public abstract class RunawayTests : IDisposable
{
    readonly Vm vm;
    /// <summary>
    /// Errors of calls made from inside the later callback, which the outer entry does not report
    /// itself.
    /// </summary>
    readonly List<string> innerErrors = [];

    protected RunawayTests(string machine)
    {
        Jvm.jvm_set_time_limit(0.3);
        vm = new Vm(machine);
        vm.Globals(
            ("later", (c, f, t, n, a, x) =>
            {
                // A result of 0 means that the call failed, and its error is read at once. The
                // callback then returns normally.
                if (Jvm.jvm_call(vm.env, Jvm.jvm_get_arg(a, 0), 0) == 0) innerErrors.Add(vm.Prop(Jvm.jvm_getexception(vm.env), "message"));
                return 0;
            }
        ));
    }

    public void Dispose()
    {
        vm.Dispose();
        Jvm.jvm_set_time_limit(5);
    }

    /// <summary>
    /// The forms differ in what could hide the stop: a catch that would swallow it, a host call in
    /// between, or recursion that overflows first. In the job chain each job is short and only
    /// their sum is endless, so the limit has to cover the whole chain.
    /// </summary>
    public static TheoryData<string, string> Forms => new()
    {
        { "boot", "while (true) {}" },
        { "a loop that catches", "while (true) { try { while (true) {} } catch (e) {} }" },
        { "a callback's call back", "later(function () { while (true) {} }); 'went on'" },
        { "a promise job chain", "var n = 0; (function f() { n++; Promise.resolve().then(f); })();" },
        { "a promise job", "Promise.resolve().then(function () { while (true) {} });" },
        { "deep recursion that catches", "(function f() { try { f(); } catch (e) { while (true) {} } })();" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_runaway_entry_is_stopped_with_the_limit_and_the_machine_goes_on(string form, string code)
    {
        var started = DateTime.UtcNow;
        Jvm.jvm_evalstring(vm.env, Vm.U(code), Vm.U("runaway.js"));
        nint error = Jvm.jvm_getexception(vm.env);
        // Stopped in the entry itself, in a promise job after it (logged), or in the host's call inside it.
        string said = string.Join("\n", [.. vm.errors, .. innerErrors, error != 0 ? vm.Prop(error, "message") : ""]);
        Assert.True(said.Contains("ran longer than the limit of 0.3 s"), form + ": " + said);
        // The lower bound shows that the script really ran for a while, the upper one that it was
        // stopped soon after 0.3 s, with slack for a slow computer.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.2, 3);
        Assert.Equal(3, vm.EvalNumber("1 + 2"));
        // Promise jobs left by the stopped script must not block new ones: this job has run by the
        // time the next entry reads m.
        vm.Eval("var m = 0; Promise.resolve().then(function () { m++; });");
        Assert.Equal(1, vm.EvalNumber("m"));
    }

    [Fact]
    public void A_stopped_call_is_a_call_error_and_the_next_call_runs()
    {
        nint spin = vm.Eval("(function spin() { while (true) {} })");
        // The host goes on using the function after the evaluation that made it, so it is pinned.
        Jvm.jvm_protect(vm.env, spin);
        Assert.Equal(0, Jvm.jvm_call(vm.env, spin, 0));
        nint error = Jvm.jvm_getexception(vm.env);
        Assert.Contains("ran longer than the limit", vm.Prop(error, "message"));
        Assert.Contains("at spin (", vm.Prop(error, "stack"));
        nint add = vm.Eval("(function (a) { return a + 1; })");
        Jvm.jvm_arg_pushnumber(vm.env, 41);
        Assert.Equal(42, Jvm.jvm_tonumber(vm.ctx, Jvm.jvm_call(vm.env, add, 1)));
    }

    [Fact]
    public void Work_under_the_limit_is_not_stopped()
    {
        // The busy wait takes 100 ms, a third of the limit, so this also shows that time is not
        // carried over as an error.
        Assert.Equal(5000, vm.EvalNumber("var t = Date.now(); while (Date.now() - t < 100) {} var s = 0; for (var i = 0; i < 5000; i++) s++; s"));
        Assert.Empty(vm.errors);
    }
}

public class V8RunawayTests() : RunawayTests("v8");

public class JintRunawayTests() : RunawayTests("jint")
{
    [Fact]
    public void The_error_carries_the_stack_the_script_had_when_it_was_stopped()
    {
        using var vm = new Vm("jint");
        Jvm.jvm_set_time_limit(0.3);
        Jvm.jvm_evalstring(vm.env, Vm.U("function spin() { while (true) {} }\nfunction outer() { spin(); }\nouter();"), Vm.U("boot.js"));
        string stack = vm.Prop(Jvm.jvm_getexception(vm.env), "stack");
        Assert.Contains("at spin (boot.js:1", stack);
        Assert.Contains("at outer (boot.js:2", stack);
    }
}
