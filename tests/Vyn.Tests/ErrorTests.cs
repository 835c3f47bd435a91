/*
 * Checks how errors cross between host and scripts and what they tell. The constructor registers
 * three failing callbacks: fail raises a script error through jvm_throwerr, crash throws a .NET
 * exception, and read touches a property whose getter may throw. Tests either catch the error in
 * the script and return its text, or take its handle from vm.EvalError or jvm_getexception and
 * read its properties. The sealed subclasses repeat all of this on both machines.
 */
using Vyn.Runtime;

namespace Vyn.Tests;

public abstract class ErrorTests : IDisposable
{
    readonly Vm vm;

    protected ErrorTests(string machine)
    {
        vm = new Vm(machine);
        vm.Globals(
            ("fail", (c, f, t, n, a, x) => Jvm.jvm_throwerr(c, x, Vm.U("host says no: " + vm.Text(Jvm.jvm_get_arg(a, 0))))),
            ("crash", (c, f, t, n, a, x) => throw new InvalidOperationException("broken host")),
            ("read", (c, f, t, n, a, x) => Jvm.jvm_get_prop(c, Jvm.jvm_get_arg(a, 0), "bad"u8)));
    }

    public void Dispose() => vm.Dispose();

    [Fact]
    public void ThrownHostErrorsAreScriptErrors()
    {
        Assert.Equal("true|host says no: x",
            vm.EvalText("try { fail('x'); 'went on' } catch (e) { (e instanceof Error) + '|' + e.message }"));
    }

    [Fact]
    public void AHostExceptionBecomesAScriptErrorWithItsText()
    {
        string message = vm.EvalText("try { crash(); '' } catch (e) { e.message }");
        Assert.Contains("System.InvalidOperationException: broken host", message);
        Assert.Equal(3, vm.EvalNumber("1 + 2"));
    }

    [Fact]
    public void ReturningAHandleThatHasEndedIsAScriptErrorAndLeavesTheMachineSound()
    {
        nint old = 0;
        // Stores the handle outside the callback, where it outlives the value: the handle ends
        // with the callback that made it, so stale later returns a dead one.
        vm.Globals(("keep", (c, f, t, n, a, x) => old = Jvm.jvm_make_string(c, "gone"u8)),
                   ("stale", (c, f, t, n, a, x) => old));
        vm.Eval("keep(); 0");
        Assert.Contains("stale value handle", vm.EvalText("try { stale(); '' } catch (e) { e.message }"));
        // Returned from the callback that made it, the same kind of handle is still good.
        Assert.Equal("gone!", vm.EvalText("keep() + '!'"));
    }

    [Fact]
    public void AScriptErrorInsideACallbackReadIsRaisedWhenItReturns()
    {
        // The getter throws while the host is inside jvm_get_prop; the script's own catch must
        // still receive that error, and 'no' must not be reached.
        Assert.Equal("getter failed",
            vm.EvalText("try { read({ get bad() { throw new Error('getter failed'); } }); 'no' } catch (e) { e.message }"));
    }

    [Theory]
#pragma warning disable format
    //          code                                         message                              line column
    [InlineData("var a = 1;\n  nope();",                     "nope is not defined",               2,   3)]
    [InlineData("\n\nfunction f() { fail('deep'); }\nf();",  "host says no: deep",                3,   16)]
    [InlineData("throw new TypeError('typed');",             "typed",                             1,   7)]
    [InlineData("var = 1;",                                  "Unexpected token '='",              1,   5)]
    [InlineData("throw 5;",                                  "5",                                 1,   7)]
#pragma warning restore format
    public void EvaluationErrorsTellMessageAndPlace(string code, string message, int line, int column)
    {
        // Lines and columns count from 1. In the first case two spaces precede nope on the second
        // line, so its column is 3; for a throw, the place is that of the thrown expression,
        // column 7, not of the keyword.
        nint error = vm.EvalError(code, "place.js");
        // Compares only the beginning, so a machine may add to the message. A thrown 5 is no Error
        // object, yet its text and place must be readable in the same way.
        Assert.StartsWith(message, vm.Prop(error, "message"));
        Assert.Equal(line, vm.Number(error, "line"));
        Assert.Equal(column, vm.Number(error, "column"));
        Assert.Equal(line, vm.Number(error, "lineNumber"));
        Assert.Equal(column, vm.Number(error, "columnNumber"));
        Assert.Equal("place.js", vm.Prop(error, "sourceURL"));
        Assert.Equal(1, Jvm.jvm_isstring(vm.ctx, Jvm.jvm_get_prop(vm.ctx, error, "stack"u8)));
    }

    [Fact]
    public void TheStackOfACallErrorNamesTheFunctions()
    {
        nint fn = vm.Eval("function outer() { inner(); }\nfunction inner() { null.x; }\nouter", "calls.js");
        Jvm.jvm_protect(vm.env, fn);
        Assert.Equal(0, Jvm.jvm_call(vm.env, fn, 0));
        nint error = Jvm.jvm_getexception(vm.env);
        Assert.Contains("Cannot read properties of null", vm.Prop(error, "message"));
        string stack = vm.Prop(error, "stack");
        Assert.Contains("inner", stack);
        Assert.Contains("outer", stack);
        Assert.Contains("calls.js:2", stack);
        Assert.Equal(2, vm.Number(error, "line"));

        // The next call that succeeds clears it.
        vm.Eval("1");
        Assert.Equal(0, Jvm.jvm_getexception(vm.env));
    }

    [Fact]
    public void RunawayRecursionIsACatchableRangeError()
    {
        Assert.Equal("RangeError", vm.EvalText("try { (function f() { f(); })(); 'no' } catch (e) { e.name }"));
        // The addition after the call keeps it from being a tail call, so each level needs its own
        // stack frame.
        nint error = vm.EvalError("(function g() { return g() + 1; })();");
        Assert.Contains("Maximum call stack size exceeded", vm.Prop(error, "message"));
        Assert.Equal(2, vm.EvalNumber("1 + 1"));
    }

    [Theory]
    [InlineData("function f() { f(); } f();")]
    [InlineData("function id(v) { return v; } function f(n) { return id(id(id(f(n + 1)))); } f(0);")]
    [InlineData("var o = { get deep() { return this.deep; } }; o.deep;")]
    public void RunawayRecursionOnASmallThreadStackIsAnErrorNotACrash(string code)
    {
        string name = "";
        // Creates and uses the machine on a thread with a stack of 1 MiB, so the recursion limit
        // has to take effect before this smaller stack runs out. The result is checked after Join,
        // on the test's own thread, where a failed assertion is reported as a test failure.
        var thread = new Thread(() =>
        {
            using var small = new Vm(vm.machine);
            name = small.EvalText("try { " + code + " 'no error' } catch (e) { e.name }");
        }, 1024 * 1024);
        thread.Start();
        thread.Join();
        Assert.Equal("RangeError", name);
    }
}

public sealed class ErrorTestsOnJint() : ErrorTests("jint");

public sealed class ErrorTestsOnV8() : ErrorTests("v8");
