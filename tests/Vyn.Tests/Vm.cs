using System.Text;
using Vyn.Runtime;

namespace Vyn.Tests;

/// <summary>A machine for one test, with its log lines captured and helpers to reach values.</summary>
sealed class Vm : IDisposable
{
    public readonly string machine;
    public readonly nint env;
    public readonly nint ctx;
    public readonly List<string> log = [];
    public readonly List<string> errors = [];
    bool destroyed;

    public Vm(string machine)
    {
        this.machine = machine;
        Jvm.jvm_select_machine(U(machine));
        env = Jvm.jvm_create(t => log.Add(Encoding.UTF8.GetString(t)), t => errors.Add(Encoding.UTF8.GetString(t)));
        ctx = Jvm.jvm_getctx(env);
        if (machine == "v8") v8Slots = Vyn.Runtime.V8.V8Env.From(env).slots;
    }

    /// <summary>How many objects the machine's table holds.</summary>
    public int LiveSlots => v8Slots?.LiveCount ?? Slots.LiveCount;

    readonly Vyn.Runtime.V8.V8Slots? v8Slots;

    public static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Registers global functions (outside any module and class).</summary>
    public void Globals(params (string name, JvmFunction fn)[] functions)
    {
        Jvm.jvm_reg_start(env);
        foreach (var (name, fn) in functions) Jvm.jvm_reg_static_function(env, U(name), fn);
        Jvm.jvm_reg_end(env);
    }

    /// <summary>Evaluates and fails the test on a script error.</summary>
    public nint Eval(string code, string source = "test.js")
    {
        nint r = Jvm.jvm_evalstring(env, U(code), U(source));
        nint error = Jvm.jvm_getexception(env);
        if (error != 0) Assert.Fail("script error: " + Prop(error, "message"));
        return r;
    }

    /// <summary>Evaluates code that must fail; gives the error.</summary>
    public nint EvalError(string code, string source = "test.js")
    {
        Assert.Equal(0, Jvm.jvm_evalstring(env, U(code), U(source)));
        nint error = Jvm.jvm_getexception(env);
        Assert.NotEqual(0, error);
        return error;
    }

    public string EvalText(string code) => Text(Eval(code));

    public double EvalNumber(string code) => Jvm.jvm_tonumber(ctx, Eval(code));

    public bool EvalBool(string code) => Jvm.jvm_toboolean(ctx, Eval(code)) != 0;

    public string Text(nint h)
    {
        nint r = Jvm.jvm_tostr(ctx, h, out int n);
        var buffer = new byte[2 * n + 2];
        Jvm.jvm_towstr_and_release(r, buffer, n + 1);
        return Encoding.Unicode.GetString(buffer, 0, 2 * n);
    }

    public string Prop(nint obj, string name) => Text(Jvm.jvm_get_prop(ctx, obj, U(name)));

    public double Number(nint obj, string name) => Jvm.jvm_tonumber(ctx, Jvm.jvm_get_prop(ctx, obj, U(name)));

    public void SetGlobal(string name, nint value) => Jvm.jvm_set_global_property(env, U(name), value);

    /// <summary>Steps the main loop until the script condition holds, or fails after a few seconds.</summary>
    public void PumpUntil(string condition, int seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!EvalBool(condition))
        {
            if (DateTime.UtcNow > end) Assert.Fail("timed out waiting for: " + condition);
            Jvm.vyn_net_update();
            Thread.Sleep(5);
        }
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        Jvm.jvm_destroy(env);
    }

    public void Dispose() => Destroy();
}
