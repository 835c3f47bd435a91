/*
 * Checks calls in both directions between the host and scripts through the Jvm functions. Host
 * tests push arguments one by one and then name their count in jvm_call; callback tests register
 * host functions with vm.Globals and let a script call them. Each test gets its own Vm, because
 * xunit creates a new instance per test, and the constructor gives it the script functions join
 * and add. The tests live in the abstract class, and the two sealed subclasses run them on the
 * machines "jint" and "v8".
 */
using Vyn.Runtime;

namespace Vyn.Tests;

public abstract class CallTests : IDisposable
{
    readonly Vm vm;

    protected CallTests(string machine)
    {
        vm = new Vm(machine);
        vm.Eval("function join() { return Array.prototype.join.call(arguments, '|'); }" +
                "function add(a, b) { return a + b; }");
    }

    public void Dispose() => vm.Dispose();

    /// <summary>
    /// Protects the function's handle before returning it, because the tests evaluate and call more
    /// before they use it, and an unprotected handle can end in between.
    /// </summary>
    nint Pinned(string expression)
    {
        nint fn = vm.Eval(expression);
        Jvm.jvm_protect(vm.env, fn);
        return fn;
    }

    [Fact]
    public void CallsWithThePushedArguments()
    {
        nint join = Pinned("join");
        Jvm.jvm_arg_pushnumber(vm.env, 1.5);
        Jvm.jvm_arg_pushstring(vm.env, "two"u8);
        Jvm.jvm_arg_pushboolean(vm.env, 1);
        Jvm.jvm_arg_pushnull(vm.env);
        Jvm.jvm_arg_pushobject(vm.env, vm.Eval("[3, 4]"));
        nint r = Jvm.jvm_call(vm.env, join, 5);
        Assert.Equal(0, Jvm.jvm_getexception(vm.env));
        // Array join writes null as nothing, hence the two bars in a row, and the pushed array
        // turns into its own text "3,4".
        Assert.Equal("1.5|two|true||3,4", vm.Text(r));
    }

    // Calls of up to fifteen arguments and wider ones cross by different lanes.
    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(21)]
    public void EveryKindOfArgumentArrivesAtAnyCount(int count)
    {
        // Gives each kind its own look, so that an argument of the wrong kind shows in the text:
        // undefined is u, an array gets brackets, and null stays the word null instead of
        // vanishing as it would in a plain join.
        nint join = Pinned("(function () { return Array.prototype.map.call(arguments, function (v) { return v === undefined ? 'u' : typeof v === 'object' && v !== null ? '[' + v + ']' : String(v); }).join('|'); })");
        var expected = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Seven kinds take turns. With 15 arguments each kind comes twice and index 14 starts
            // a third round with the number 14.5; 21 arguments are three full rounds.
            switch (i % 7)
            {
                // The invariant culture keeps the decimal point that scripts print, whatever the
                // culture of the test computer.
                case 0: Jvm.jvm_arg_pushnumber(vm.env, i + 0.5); expected.Add((i + 0.5).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case 1: Jvm.jvm_arg_pushstring(vm.env, System.Text.Encoding.UTF8.GetBytes("s" + i)); expected.Add("s" + i); break;
                case 2: Jvm.jvm_arg_pushobject(vm.env, vm.Eval($"[{i}]")); expected.Add($"[{i}]"); break;
                case 3: Jvm.jvm_arg_pushboolean(vm.env, 0); expected.Add("false"); break;
                case 4: Jvm.jvm_arg_pushnull(vm.env); expected.Add("null"); break;
                // Handle 0 pushed as an object arrives in the script as undefined.
                case 5: Jvm.jvm_arg_pushobject(vm.env, 0); expected.Add("u"); break;
                // Unlike case 1, the string is first made into a value and then pushed by its
                // handle.
                default: Jvm.jvm_arg_pushobject(vm.env, Jvm.jvm_make_string(vm.ctx, System.Text.Encoding.UTF8.GetBytes("t" + i))); expected.Add("t" + i); break;
            }
        }
        Assert.Equal(string.Join("|", expected), vm.Text(Jvm.jvm_call(vm.env, join, count)));
    }

    [Fact]
    public void ANumberResultOfAnInnerCallLeavesTheOuterOnesIntact()
    {
        nint add = Pinned("add");
        vm.Globals(("inner", (c, f, t, n, a, x) =>
        {
            Jvm.jvm_arg_pushnumber(vm.env, 10);
            Jvm.jvm_arg_pushnumber(vm.env, 20);
            return Jvm.jvm_call(vm.env, add, 2);
        }
        ));
        // The inner call returns 10 + 20 = 30 while the outer one is still running; the outer
        // argument 2 must survive that for the product to be 60.
        nint outer = Pinned("(function (a) { return inner() * a; })");
        Jvm.jvm_arg_pushnumber(vm.env, 2);
        Assert.Equal(60, Jvm.jvm_tonumber(vm.ctx, Jvm.jvm_call(vm.env, outer, 1)));
    }

    // Argument arrays are reused from call to call: what a script kept of one call must not change with the next.
    [Fact]
    public void ArgumentsAScriptKeepsStayThoseOfItsCall()
    {
        // Each call keeps two things, its arguments object and a closure over its parameters, so
        // both ways of holding on to arguments are tested.
        nint keep = Pinned("globalThis.kept = []; (function (a, b) { kept.push(arguments, function () { return a + b; }); })");
        for (int i = 0; i < 3; i++)
        {
            Jvm.jvm_arg_pushnumber(vm.env, i);
            Jvm.jvm_arg_pushnumber(vm.env, 10 * i);
            Jvm.jvm_call(vm.env, keep, 2);
        }
        // Even entries print the kept arguments and odd ones the closure's sum: the second call,
        // with 1 and 10, gives "1,10" and then "=11".
        Assert.Equal("0,0=0 1,10=11 2,20=22", vm.EvalText("kept.map(function (k, i) { return i % 2 ? '=' + k() + ' ' : k[0] + ',' + k[1]; }).join('').trim()"));
    }

    [Fact]
    public void ACallFromACallbackLeavesTheArgumentsOfTheCallAroundIt()
    {
        nint add = Pinned("add");
        vm.Globals(("inner", (c, f, t, n, a, x) =>
        {
            Jvm.jvm_arg_pushnumber(vm.env, 10);
            Jvm.jvm_arg_pushnumber(vm.env, 20);
            return Jvm.jvm_call(vm.env, add, 2);
        }
        ));
        // Reads the arguments both by parameter name and through the arguments object after the
        // inner call, as either could be overwritten by the inner 10 and 20.
        nint outer = Pinned("(function (a, b) { var r = inner(); return [a, b, r, arguments[0], arguments[1]].join(','); })");
        Jvm.jvm_arg_pushnumber(vm.env, 1);
        Jvm.jvm_arg_pushnumber(vm.env, 2);
        Assert.Equal("1,2,30,1,2", vm.Text(Jvm.jvm_call(vm.env, outer, 2)));
    }

    [Fact]
    public void ANestedCallWhilePushingTakesOnlyItsOwnArguments()
    {
        nint join = Pinned("join");
        nint add = Pinned("add");
        Jvm.jvm_arg_pushstring(vm.env, "a"u8);
        // A conversion in the middle of the pushes calls a script function of its own.
        Jvm.jvm_arg_pushnumber(vm.env, 1);
        Jvm.jvm_arg_pushnumber(vm.env, 2);
        // Takes the two newest arguments, 1 and 2, and leaves "a" waiting, so that the later call
        // with a count of 3 finds "a", the result 3 and "c".
        nint three = Jvm.jvm_call(vm.env, add, 2);
        Jvm.jvm_arg_pushobject(vm.env, three);
        Jvm.jvm_arg_pushstring(vm.env, "c"u8);
        Assert.Equal("a|3|c", vm.Text(Jvm.jvm_call(vm.env, join, 3)));
    }

    [Theory]
    [InlineData("({})")]
    [InlineData("5")]
    [InlineData("undefined")]
    public void CallingWhatIsNoFunctionIsAScriptError(string value)
    {
        Jvm.jvm_arg_pushnumber(vm.env, 1);
        // The failed call returns 0 and does not throw in the host; the error has to be fetched
        // with jvm_getexception.
        Assert.Equal(0, Jvm.jvm_call(vm.env, vm.Eval(value), 1));
        nint error = Jvm.jvm_getexception(vm.env);
        Assert.NotEqual(0, error);
        Assert.Equal("TypeError", vm.Prop(error, "name"));
    }

    [Fact]
    public void CallingWithMoreArgumentsThanPushedIsRefused()
    {
        nint add = Pinned("add");
        Jvm.jvm_arg_pushnumber(vm.env, 1);
        // Too few pushed arguments are a mistake of the host, so this throws a .NET exception
        // instead of leaving a script error.
        Assert.Throws<ArgumentException>(() => Jvm.jvm_call(vm.env, add, 2));
    }

    [Fact]
    public void ACallbackMayCallBackIntoScripts()
    {
        vm.Globals(("twice", (c, f, t, n, a, x) =>
        {
            nint fn = Jvm.jvm_get_arg(a, 0);
            // Hands the script's value on by its handle without looking at its type, which is why
            // the same callback serves numbers (3, 6, 12) and strings (x, [x], [[x]]).
            Jvm.jvm_arg_pushobject(vm.env, Jvm.jvm_get_arg(a, 1));
            nint once = Jvm.jvm_call(vm.env, fn, 1);
            Jvm.jvm_arg_pushobject(vm.env, once);
            return Jvm.jvm_call(vm.env, fn, 1);
        }
        ));
        Assert.Equal(12, vm.EvalNumber("twice(function (v) { return v * 2; }, 3) + 0"));
        Assert.Equal("[[x]]", vm.EvalText("twice(function (v) { return '[' + v + ']'; }, 'x')"));
    }

    [Fact]
    public void ThisAndTheCalleeReachTheCallback()
    {
        nint self = 0, callee = 0;
        vm.Globals(("probe", (c, f, t, n, a, x) =>
        {
            self = t;
            callee = f;
            return Jvm.jvm_make_number(c, n);
        }
        ));
        nint receiver = vm.Eval("var r = { probe: probe }; r");
        Assert.Equal(2, vm.EvalNumber("r.probe(1, 2)"));
        // Compares handles, not contents: the receiver must reach the callback under the same
        // handle that the evaluation returned.
        Assert.Equal(receiver, self);
        Assert.Equal(vm.Eval("probe"), callee);
        // Called without a receiver, the callback must see a nil this, so the handle kept from the
        // earlier call has to be replaced.
        vm.Eval("probe()");
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, self));
    }

    [Fact]
    public void ACallbackGetsManyArgumentsObjectsIncluded()
    {
        var seen = new List<string>();
        vm.Globals(("kinds", (c, f, t, n, a, x) =>
        {
            for (int i = 0; i < n; i++)
            {
                nint v = Jvm.jvm_get_arg(a, i);
                // Objects are noted by their property k, which also proves that properties can be
                // read while the callback runs.
                seen.Add(Jvm.jvm_isobject(c, v) != 0 ? "o" + vm.Number(v, "k") : vm.Text(v));
            }
            return Jvm.jvm_make_number(c, n);
        }
        ));
        // Builds the argument list as script text, with objects, strings and numbers in turn: { k:
        // 0 }, 's1', 2, { k: 3 } and so on.
        var args = string.Join(", ", Enumerable.Range(0, 20).Select(i => i % 3 == 0 ? $"{{ k: {i} }}" : i % 3 == 1 ? $"'s{i}'" : i.ToString()));
        Assert.Equal(20, vm.EvalNumber($"kinds({args})"));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 3 == 0 ? "o" + i : i % 3 == 1 ? "s" + i : i.ToString()), seen);
    }

    [Fact]
    public void AsyncFunctionsRunToTheEndAfterAnEvaluation()
    {
        vm.Eval("var done = 'no';" +
                "(async function () { await null; await Promise.resolve(); done = 'yes'; })();");
        // Nothing here waits or drives the promise jobs, so both awaits must have been completed
        // by the time this evaluation reads the variable.
        Assert.Equal("yes", vm.EvalText("done"));
    }

    [Fact]
    public void AsyncFunctionsRunToTheEndAfterAHostCall()
    {
        // The global is set only after the await, so finding it shows that the rest of the
        // function ran without the test waiting for it.
        nint later = Pinned("(async function (v) { await new Promise(function (r) { r(); }); globalThis.got = v; })");
        Jvm.jvm_arg_pushstring(vm.env, "value"u8);
        Jvm.jvm_call(vm.env, later, 1);
        Assert.Equal("value", vm.Text(Jvm.jvm_get_prop(vm.ctx, vm.Eval("globalThis"), "got"u8)));
    }

    [Fact]
    public void TheBacktraceShowsTheScriptStack()
    {
        string trace = "";
        vm.Globals(("where", (c, f, t, n, a, x) =>
        {
            trace = vm.Text(Jvm.jvm_backtrace(c));
            return 0;
        }
        ));
        vm.Eval("function inner() { where(); }\nfunction outer() { inner(); }\nouter();", "trace.js");
        Assert.Contains("inner", trace);
        Assert.Contains("outer", trace);
        Assert.Contains("trace.js:2", trace);
    }

    [Fact]
    public void TheValueStackIsBackWhereItWasAfterCallbacks()
    {
        vm.Globals(("many", (c, f, t, n, a, x) =>
        {
            // Makes 1000 values per callback and drops them; with 100 callbacks, values that were
            // not released would pile up to 100000.
            for (int i = 0; i < 1000; i++) Jvm.jvm_make_string(c, "s"u8);
            // Left behind on purpose, for the check at the end of the test.
            Jvm.jvm_arg_pushnumber(vm.env, 1);
            return Jvm.jvm_make_number(c, 5);
        }
        ));
        vm.Eval("for (var i = 0; i < 100; i++) many();");
        Jvm.vyn_net_update();
        Assert.Equal(0, Jvm.jvm_get_ios_mvalues_count());
        // The count is back at zero, but the room the stack grew to remains.
        Assert.True(Jvm.jvm_get_ios_mvalues_capacity() >= 1000);
        // The arguments the callback pushed and left behind went with it.
        nint add = Pinned("add");
        Jvm.jvm_arg_pushnumber(vm.env, 1);
        // Had a pushed argument survived from the callbacks, add would find two arguments here and
        // the call would not throw.
        Assert.Throws<ArgumentException>(() => Jvm.jvm_call(vm.env, add, 2));
    }

    [Fact]
    public void ConsoleLinesReachTheLogCallbacks()
    {
        vm.Eval("console.log('a', 1, { b: 2 }); console.warn('careful'); console.error('bad', null);");
        // Both log and warn lines arrive in vm.log and error lines in vm.errors, with the parts
        // joined by spaces and objects as their plain string form.
        Assert.Equal(["a 1 [object Object]", "careful"], vm.log);
        Assert.Equal(["bad null"], vm.errors);
    }

    [Fact]
    public void MachinesAreSeparate()
    {
        using var other = new Vm(vm.machine);
        vm.Eval("var who = 'first';");
        other.Eval("var who = 'second';");
        Assert.Equal("first", vm.EvalText("who"));
        Assert.Equal("second", other.EvalText("who"));
        // Ends only the second machine: the first must keep its variable, and the env of the ended
        // one must be refused.
        other.Destroy();
        Assert.Equal("first", vm.EvalText("who"));
        Assert.Throws<ArgumentException>(() => Jvm.jvm_getctx(other.env));
    }
}

public sealed class CallTestsOnJint() : CallTests("jint");

public sealed class CallTestsOnV8() : CallTests("v8");
