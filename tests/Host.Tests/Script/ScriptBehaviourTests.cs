/*
 * Runs script snippets against host objects and checks what crosses the border in both directions:
 * named values read by scripts, engine notifications sent to script callbacks, reflective method
 * calls and array access. Most tests create a ScriptFixture, publish host objects as script
 * globals through Behaviour or Global, and then evaluate code that uses those names. Publishing
 * must come before the evaluation. A few tests call the host classes directly and need no script
 * engine. Callbacks are observed by letting the script record them in its own variables, which a
 * later snippet reads back.
 */
using Engine;
using Vyn;

namespace Host.Tests.Script;

public class ScriptBehaviourTests
{
    /// <summary>
    /// Makes a node with a CustomBehaviour and publishes them as the globals "cb" and "node" that
    /// the snippets rely on. It does not step the runner, so a test can still set values or
    /// callbacks before onBegin comes.
    /// </summary>
    static CustomBehaviour Behaviour(ScriptFixture f, string name = "node")
    {
        var node = new SceneNode(name);
        var cb = node.AddComponent<CustomBehaviour>();
        Native.jvm_set_global_property(f.Env, "cb", MakeJsObjects.MakeJsObject(f.Ctx, cb, null));
        Native.jvm_set_global_property(f.Env, "node", MakeJsObjects.MakeJsObject(f.Ctx, node, null));
        return cb;
    }

    static void Global(ScriptFixture f, string name, object value) =>
        Native.jvm_set_global_property(f.Env, name, MakeJsObjects.MakeJsObject(f.Ctx, value, null));

    /// <summary>
    /// A number argument is a position and a string argument is a name. A fraction is cut off, so
    /// 1.9 reads index 1 and gives 2. A miss gives the type's default instead of an error: 0, an
    /// empty string, false, null, a zero vector or the identity quaternion. Names are
    /// case-sensitive, as 'A' shows.
    /// </summary>
    [Theory]
    [InlineData("cb.GetNumber(1)", "2")]
    [InlineData("cb.GetNumber(1.9)", "2")]
    [InlineData("cb.GetNumber('a')", "1")]
    [InlineData("cb.GetNumber(-1)", "0")]
    [InlineData("cb.GetNumber(3)", "0")]
    [InlineData("cb.GetNumber('A')", "0")]
    [InlineData("cb.GetString(0)", "first")]
    [InlineData("cb.GetString('0')", "second")]
    [InlineData("cb.GetString(7)", "")]
    [InlineData("cb.GetBool('on')", "true")]
    [InlineData("cb.GetBool('off')", "false")]
    [InlineData("cb.GetNode('target').name", "target")]
    [InlineData("cb.GetNode(1) == null", "true")]
    [InlineData("var v = cb.GetVector2('v'); v.x + ',' + v.y", "3,4")]
    [InlineData("var v = cb.GetVector3(0); v.x + ',' + v.y + ',' + v.z", "0,0,0")]
    [InlineData("var q = cb.GetQuaternion('none'); [q.x, q.y, q.z, q.w].join()", "0,0,0,1")]
    public void Named_values_are_read_by_position_or_by_name(string code, string expected)
    {
        using var f = new ScriptFixture();
        var cb = Behaviour(f);
        // The name "a" occurs twice to show that the first entry wins: GetNumber('a') gives 1, not
        // 3.
        cb.numbers = new[] { new NumberPair { Name = "a", Value = 1 }, new NumberPair { Name = "b", Value = 2 }, new NumberPair { Name = "a", Value = 3 } };
        // The names are digits that contradict the positions, so a string that looks like a number
        // must still be taken as a name: GetString(0) gives "first", while GetString('0') gives
        // "second".
        cb.strings = new[] { new StringPair { Name = "1", Value = "first" }, new StringPair { Name = "0", Value = "second" } };
        cb.bools = new[] { new BoolPair { Name = "on", Value = true } };
        cb.objs = new[] { new NodePair { Name = "target", Value = new SceneNode("target") } };
        cb.vector2s = new[] { new Vector2Pair { Name = "v", Value = new Vector2(3, 4) } };
        Assert.Equal(expected, f.EvalString(code));
    }

    /// <summary>
    /// A wrong argument type or a missing argument raises a script error, unlike an unknown name or
    /// position, which quietly gives the default.
    /// </summary>
    [Theory]
    [InlineData("cb.GetNumber(true)", "Parameter type mismatch")]
    [InlineData("cb.GetString()", "Parameter count mismatch")]
    public void Getters_refuse_arguments_that_are_neither_position_nor_name(string code, string message)
    {
        using var f = new ScriptFixture();
        Behaviour(f);
        Assert.Contains(message, f.EvalError(code));
    }

    [Fact]
    public void Rectangle_offsets_default_to_a_fresh_empty_offset()
    {
        var cb = new SceneNode("n").AddComponent<CustomBehaviour>();
        var set = new RectOffset(1, 2, 3, 4);
        cb.rectoffsets = new[] { new RectOffsetPair { Name = "pad", Value = set } };
        // A stored offset is handed out as the same object, so changes made by a caller reach the
        // component's own entry.
        Assert.Same(set, cb.GetRectOffset("pad"));
        var a = cb.GetRectOffset("missing")!;
        Assert.Equal((0, 0, 0, 0), (a.left, a.right, a.top, a.bottom));
        // Two misses must give two objects; with a shared default, a caller that changes its
        // offset would change what later callers receive.
        Assert.NotSame(a, cb.GetRectOffset(5));
    }

    [Fact]
    public void Notifications_reach_the_script_callbacks()
    {
        using var f = new ScriptFixture();
        var cb = Behaviour(f);
        f.Eval("var seen = []; function note(what) { return function (arg) { seen.push(arg === undefined ? what : what + ':' + arg); }; }" +
               "cb.onBegin = note('begin'); cb.onDeactivate = note('off'); cb.onApplicationFocus = note('focus');" +
               "cb.onApplicationPause = note('pause'); cb.onDispose = note('dispose');");
        f.Eval("cb.onActivate = note('on');");
        // Assigning callbacks calls none of them, not even onActivate, although the component is
        // already active by then.
        Assert.Equal("", f.EvalString("seen.join()"));

        // The first step brings onBegin, and the calls after it each trigger their notification at
        // once, without a further step.
        f.runner.Step(0.02);
        cb.node.SetActive(false);
        cb.node.SetActive(true);
        MainLoop.SendApplicationFocus(false);
        MainLoop.SendApplicationPause(true);
        EngineObject.DestroyAtOnce(cb.node);
        // The order traces the calls above: the step gives "begin", the two SetActive calls "off"
        // and "on", then come focus and pause with their arguments. Destroying an active node
        // gives "off" before "dispose".
        Assert.Equal("begin,off,on,focus:false,pause:true,off,dispose", f.EvalString("seen.join()"));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_next_one_still_runs()
    {
        using var f = new ScriptFixture();
        var cb = Behaviour(f);
        f.Eval("var began = 0; cb.onBegin = function () { throw new Error('boom'); }; cb.onActivate = function () { began++; };");
        // The count is taken first so that just the errors logged by the step are searched. The
        // exception in onBegin ends up in the log and does not leave Step.
        int before = f.errors.Count;
        f.runner.Step(0.02);
        Assert.Contains(f.errors.Skip(before), e => e.Contains("boom"));
        cb.enabled = false;
        cb.enabled = true;
        // The count is 1 because onActivate was assigned after the component first became active;
        // switching enabled off and on is what calls it.
        Assert.Equal(1, f.EvalNumber("began"));
    }

    [Fact]
    public void The_list_components_inherit_the_script_behaviour()
    {
        using var f = new ScriptFixture();
        var list = new SceneNode("list").AddComponent<Host.UI.UIList>();
        list.numbers = new[] { new NumberPair { Name = "rows", Value = 5 } };
        Global(f, "list", list);
        // Checks both sides of the inheritance: the script prototype chain must include
        // Game.CustomBehaviour, and the inherited getter must work on the list's own numbers.
        Assert.Equal("true|5", f.EvalString("(list instanceof Game.CustomBehaviour) + '|' + list.GetNumber('rows')"));
    }

    [Fact]
    public void Dynamic_call_makes_the_generic_method_for_the_type_argument()
    {
        using var f = new ScriptFixture();
        var cb = Behaviour(f);
        // The type argument closes the generic GetComponent, and the result is the very script
        // object published as cb, so identity holds across the border.
        Assert.Equal("true", f.EvalString("Game.DynCaller.Invoke(null, node, 'GetComponent', Game.CustomBehaviour.GetType(), []) === cb"));
        // The node has no UIList, so the call succeeds and returns nothing; a missing component is
        // not an error.
        Assert.Equal("true", f.EvalString("Game.DynCaller.Invoke(null, node, 'GetComponent', Game.UIList.GetType(), []) == null"));
    }

    [Fact]
    public void Dynamic_call_of_a_plain_method_with_a_type_argument_fails()
    {
        using var f = new ScriptFixture();
        Behaviour(f);
        Assert.Contains("SetActive", f.EvalError("Game.DynCaller.Invoke(null, node, 'SetActive', Game.CustomBehaviour.GetType(), [false])"));
        // The node must still be active, which shows that the refused call did not run
        // SetActive(false) before failing.
        Assert.True(f.EvalString("node.activeLocal") == "true");
        Assert.Contains("ArgumentNullException", f.EvalError("Game.DynCaller.Invoke(null, null, 'GetComponent', Game.CustomBehaviour.GetType(), [])"));
    }

    [Fact]
    public void Host_form_without_type_arguments_calls_the_plain_method()
    {
        // The runner is created for its side effects alone, as this test has no fixture to provide
        // one.
        new HeadlessRunner();
        var node = new SceneNode("n");
        // An empty type list selects the non-generic path, in contrast to the script call above
        // that passes a type and fails.
        DynCaller.Invoke(typeof(object), node, "SetActive", Type.EmptyTypes, new object[] { false });
        Assert.False(node.activeLocal);
    }

    [Fact]
    public void Java_call_hands_the_method_name_and_the_arguments_as_two_values()
    {
        var target = new JavaLike();
        // The inner array must arrive as one params array. Its two numbers give length 2 and so
        // "add:2"; the method name is not counted.
        Assert.Equal("add:2", DynCaller.JavaInvoke(typeof(JavaLike), target, "Call", typeof(string), "add", new object[] { 1, 2 }));
    }

    public sealed class JavaLike
    {
        /// <summary>
        /// The cast goes through object because T is open; it succeeds when a string can be cast to
        /// T and throws otherwise.
        /// </summary>
        public T Call<T>(string method, params object[] args) => (T)(object)(method + ":" + args.Length);
    }

    [Fact]
    public void Host_arrays_are_read_and_written_under_their_own_store_rules()
    {
        using var f = new ScriptFixture();
        var ints = new[] { 7, 8 };
        var doubles = new double[2];
        var objects = new object?[2];
        Global(f, "ints", ints);
        Global(f, "doubles", doubles);
        Global(f, "objects", objects);
        Global(f, "strs", new[] { "a", "b", "c" });
        Global(f, "vecs", new[] { new Vector2(1, 2) });

        // A null array counts as length 0 instead of raising an error.
        Assert.Equal("0|2|3", f.EvalString("var A = Game.ArrayHelper; A.GetArrayLength(null) + '|' + A.GetArrayLength(ints) + '|' + A.GetArrayLength(strs)"));
        // A fractional index is cut off, so 2.7 reads index 2, and the element arrives as a script
        // string rather than a wrapped object.
        Assert.Equal("string:c", f.EvalString("var s = Game.ArrayHelper.GetArrayValue(strs, 2.7); typeof s + ':' + s"));
        var box = ToCsObjects.ToCsObject(f.Ctx, f.Eval("Game.ArrayHelper.GetArrayValue(vecs, 0)"));
        // A struct element reaches the script inside an Agent that holds the value in target.
        Assert.Equal(new Vector2(1, 2), Assert.IsType<Agent<Vector2>>(box).target);

        f.Eval("Game.ArrayHelper.SetArrayValue(doubles, 1, 2.5); Game.ArrayHelper.SetArrayValue(objects, 0, 'x');");
        Assert.Equal(new[] { 0, 2.5 }, doubles);
        Assert.Equal("x", objects[0]);

        // An int array refuses a script number, even the whole number 1, while the double array
        // above accepts one. Indexes outside the array raise an error in both directions, unlike
        // the forgiving getters of CustomBehaviour.
        Assert.Contains("ArgumentException", f.EvalError("Game.ArrayHelper.SetArrayValue(ints, 0, 1)"));
        Assert.Contains("IndexOutOfRangeException", f.EvalError("Game.ArrayHelper.SetArrayValue(doubles, 2, 1)"));
        Assert.Contains("IndexOutOfRangeException", f.EvalError("Game.ArrayHelper.GetArrayValue(ints, -1)"));
        // The refused store must leave the array as it was.
        Assert.Equal(new[] { 7, 8 }, ints);
    }

    [Fact]
    public void Editor_helpers_are_inert_in_the_player()
    {
        using var f = new ScriptFixture();
        Behaviour(f);
        // Each helper can be called without an error but gives null or undefined, so scripts that
        // mention them keep running in the player.
        Assert.Equal("true|true|true|true", f.EvalString(
            "var E = Game.EditorUtility; [E.GetTemplatePath(node) == null, E.ConnectNodeToTemplate(node, node) == null," +
            " E.WriteAllText('x.txt', 'y') === undefined, E.ReadAllText('x.txt') == null].join('|')"));
    }
}
