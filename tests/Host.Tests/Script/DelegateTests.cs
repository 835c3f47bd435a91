/*
 * Checks how script functions become host delegates and UI events, and how long they stay alive.
 * DelegateUtil wraps a function handle taken from f.Eval in a typed delegate; calling it turns the
 * arguments into script values, runs the function and, for the Rt variants, converts the result
 * back. The tests watch the engine's count of protected objects and Core's static unprotect queue,
 * so the order of collecting, destroying and initialising matters in them. Script globals such as
 * fired, seen and got carry the results back to the assertions.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI.Events;
using Host.Boot;
using Vyn;
using Timer = Host.Util.Timer;

namespace Host.Tests.Script;

public class DelegateTests
{
    /// <summary>
    /// Kept out of line so that temporaries of this call do not stay alive in the test's own frame,
    /// where they could hold objects through the later collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void StartScriptTimer(ScriptFixture f) =>
        f.Eval("var fired = 0; var timer = new Game.Timer('t', 100, 0, function (t) { fired++; lastName = t.Name; }); timer = null;");

    [Fact]
    public void A_timer_callback_outlives_the_script_reference_and_is_unpinned_after_the_host_drops_it()
    {
        using var f = new ScriptFixture();
        new SceneNode("root").AddComponent<root>();
        // The fixture may hold pins of its own, so the test compares against this starting count
        // instead of zero.
        int pinsBefore = Native.jvm_protect_objects_count(f.Env);
        StartScriptTimer(f);
        Assert.Equal(pinsBefore + 1, Native.jvm_protect_objects_count(f.Env));
        f.Collect();
        // The script variable is already null and a collection has run, so the callback lives
        // through the host's timer alone. Periods of 100 ms end at 0.1, 0.2 and 0.3 within the
        // 0.35 s run, which gives three calls.
        f.runner.RunFor(0.35, 0.02);
        Assert.Equal(3, f.EvalNumber("fired"));
        Assert.Equal("t", f.EvalString("lastName"));

        // Emptying the container drops the host's reference to the timer; the next collection can
        // then release the callback's pin and bring the count back to its start.
        root.timerContainer.Clear();
        f.Collect();
        Assert.Equal(pinsBefore, Native.jvm_protect_objects_count(f.Env));
    }

    [Fact]
    public void After_destroy_old_delegates_do_nothing_and_queue_nothing()
    {
        using var f = new ScriptFixture();
        f.Eval("var calls = 0; function count() { calls++; return 7; }");
        var call = DelegateUtil.CreateDelegateRt<Func<object>, object>(f.Ctx, f.Eval("count"))!;
        Assert.Equal(7.0, call());
        Core.Destroy();
        Assert.Null(call());

        Core.Init("tsbytes/", ".bytes");
        // A new script environment is running now, but the delegate belongs to the destroyed one
        // and must still return null instead of reaching into the new one.
        Assert.Null(call());
        Assert.True(Core.unprotectJsValueQueue.IsEmpty);
        // Keeps the delegate reachable up to here, so the check above sees the queue before its
        // finalizer can run. After the forced collection the queue must still be empty, because a
        // handle from the old environment means nothing in the new one.
        GC.KeepAlive(call);
        call = null!;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(Core.unprotectJsValueQueue.IsEmpty);
        Assert.Equal("undefined", f.EvalString("typeof calls"));
    }

    [Fact]
    public void A_boolean_result_must_be_a_script_boolean()
    {
        using var f = new ScriptFixture();
        // The type arguments are the delegate type, then its parameter types, then its result
        // type.
        var yes = DelegateUtil.CreateDelegateRt<Func<object, object, bool>, object, object, bool>(f.Ctx, f.Eval("(function (a, b) { return a === b; })"))!;
        Assert.True(yes("x", "x"));
        // Script truthiness is not applied to a bool result: the number 1 throws
        // InvalidCastException, and a function that returns nothing throws NullReferenceException.
        var one = DelegateUtil.CreateDelegateRt<Func<object, object, bool>, object, object, bool>(f.Ctx, f.Eval("(function () { return 1; })"))!;
        Assert.Throws<InvalidCastException>(() => one(null!, null!));
        var none = DelegateUtil.CreateDelegateRt<Func<object, object, bool>, object, object, bool>(f.Ctx, f.Eval("(function () {})"))!;
        Assert.Throws<NullReferenceException>(() => none(null!, null!));
        var text = DelegateUtil.CreateDelegateRt<Func<object, string>, object, string>(f.Ctx, f.Eval("(function (o) { return 'got ' + o; })"))!;
        Assert.Equal("got 5", text(5));
        // A char reaches the script as its code: 'A' is 65, c + 1 is 66, and that comes back as
        // 'B'. As a string it would have become "A1".
        var digit = DelegateUtil.CreateDelegateRt<Func<string, int, char, char>, string, int, char, char>(f.Ctx, f.Eval("(function (s, i, c) { return c + 1; })"))!;
        Assert.Equal('B', digit("", 0, 'A'));
    }

    [Fact]
    public void Arguments_arrive_as_script_values()
    {
        using var f = new ScriptFixture();
        // One call adds one entry to seen, with the described arguments joined by commas, so a
        // call with 1 and 2 adds "number:1,number:2".
        f.Eval("var seen = []; function take() { seen.push(Array.prototype.slice.call(arguments).map(function (a) { return describe(a); }).join(',')); }");
        // Vectors are tested first and show their own text, then host-bound objects show as
        // 'bound', and the rest show type and value. A null therefore reads "object:null".
        f.Eval("function describe(a) { return a instanceof Engine.Vector2 ? 'v' + a : __is_cs_object(a) ? 'bound' : typeof a + ':' + a; }");
        nint take = f.Eval("take");
        DelegateUtil.CreateDelegate<Action<int, int>, int, int>(f.Ctx, take)!(1, 2);
        DelegateUtil.CreateDelegate<Action<Vector2>, Vector2>(f.Ctx, take)!(new Vector2(3, 4));
        DelegateUtil.CreateDelegate<Action<KeyCode>, KeyCode>(f.Ctx, take)!(KeyCode.Escape);
        DelegateUtil.CreateDelegate<Action<object, bool, object>, object, bool, object>(f.Ctx, take)!(null!, true, "s");
        DelegateUtil.CreateDelegate<Action<Color>, Color>(f.Ctx, take)!(Color.red);
        DelegateUtil.CreateDelegate<Action<float, float, float>, float, float, float>(f.Ctx, take)!(0.5f, 1, 2);
        var node = new SceneNode("n");
        // The assignment without var creates the global nodes on the first call; the second call
        // finds it and appends.
        var withNode = DelegateUtil.CreateDelegate<Action<object>, object>(f.Ctx, f.Eval("(function (n) { nodes = (typeof nodes === 'undefined' ? [] : nodes); nodes.push(n); })"))!;
        withNode(node);
        withNode(node);
        Assert.Equal(["number:1,number:2", "v(3, 4)", "number:" + (int)KeyCode.Escape, "object:null,boolean:true,string:s", "bound", "number:0.5,number:1,number:2"],
            ToCsObjects.ToList<string>(f.Ctx, f.Eval("seen"))!);
        // Handing over the same node twice must give one script object, so script code can compare
        // host objects with ===.
        Assert.Equal("true", f.EvalString("'' + (nodes[0] === nodes[1])"));
        // An undefined or null function gives a null delegate, so callers have to test the result
        // before invoking it.
        Assert.Null(DelegateUtil.CreateDelegate<Action>(f.Ctx, f.Eval("undefined")));
        Assert.Null(DelegateUtil.CreateDelegate<Action<int>, int>(f.Ctx, f.Eval("null")));
    }

    [Fact]
    public void A_script_error_in_the_callback_is_printed_and_the_call_goes_on()
    {
        using var f = new ScriptFixture();
        var call = DelegateUtil.CreateDelegate<Action>(f.Ctx, f.Eval("(function () { throw new Error('in callback'); })"))!;
        call();
        // The call above returns normally; the script's message and line number go to the error
        // log as a single entry.
        Assert.StartsWith("call error\nin callback  line:1", Assert.Single(f.errors));
    }

    [Fact]
    public void A_UI_event_keeps_only_the_last_assigned_function()
    {
        using var f = new ScriptFixture();
        f.Eval("var got = [];");
        var evt = DelegateUtil.CreateUIEvent(f.Ctx, f.Eval("(function (v) { got.push('first ' + v); })"), new UIEvent<bool>());
        evt = DelegateUtil.CreateUIEvent(f.Ctx, f.Eval("(function (v) { got.push('second ' + v); })"), new UIEvent<bool>());
        evt.Invoke(true);
        Assert.Equal("second true", f.EvalString("got.join('|')"));
        // With a null function the event itself is still returned, just without a listener.
        var empty = DelegateUtil.CreateUIEvent(f.Ctx, f.Eval("null"), new UIEvent<float>());
        Assert.Equal(0, empty.listenerCount);
        var plain = DelegateUtil.CreateUIEvent(f.Ctx, f.Eval("(function () { got.push('plain'); })"), new UIEvent());
        plain.Invoke();
        Assert.Equal("second true|plain", f.EvalString("got.join('|')"));
    }

    [Fact]
    public void The_Call_method_is_found_on_the_wrapper_class_itself_and_cached()
    {
        using var f = new ScriptFixture();
        var d = new JsDelegate<int, int>(Core.env!, f.Eval("(function () {})"));
        var m = DelegateUtil.GetCallMethodInfo(d);
        Assert.Equal(typeof(JsDelegate<int, int>), m.DeclaringType);
        Assert.Equal(2, m.GetParameters().Length);
        // A second wrapper of the same closed generic type must yield the identical MethodInfo
        // object.
        Assert.Same(m, DelegateUtil.GetCallMethodInfo(new JsDelegate<int, int>(Core.env!, f.Eval("(function () {})"))));
    }

    [Fact]
    public void Timers_made_by_scripts_expose_their_state()
    {
        using var f = new ScriptFixture();
        f.Eval("var t = new Game.Timer('named', 50, 2, null);");
        // The script handle resolves to the host's own Timer, so Stop called from the script shows
        // up in timer.Dead.
        var timer = Assert.IsType<Timer>(ToCsObjects.ToCsObject(f.Ctx, f.Eval("t")));
        Assert.Equal("named|50|2|false", f.EvalString("t.Name + '|' + t.MaxTime + '|' + t.Loop + '|' + t.Dead"));
        f.Eval("t.Stop()");
        Assert.True(timer.Dead);
        Assert.Equal("true", f.EvalString("'' + (Game.Timer.GetType() === Game.Timer.GetType())"));
        // Borrowing a method for a receiver of another host type must surface as a script error
        // that names the failed cast.
        Assert.Contains("InvalidCastException", f.EvalError("Game.Timer.prototype.Stop.call(new Game.ByteArray(null, null))"));
    }
}
