/*
 * Checks what scripts can reach of the host, by evaluating short JavaScript expressions in a
 * ScriptFixture and by reading the ScriptApi tables of bound classes and enumerations. The
 * abstract class holds the tests and takes the name of a script machine; the sealed classes at the
 * end run them on jint and on v8. Each test makes its own fixture, but static host values outlive
 * it, so a test that changes one has to put it back.
 */
using Vyn;

namespace Host.Tests.Script;

public abstract class BindingsTests(string machine)
{
    [Fact]
    public void Every_registered_class_and_member_is_reachable_under_its_module()
    {
        using var f = new ScriptFixture(machine);
        var missing = new List<string>();
        void Check(string expr)
        {
            // The result is turned into text for EvalString, and failures are collected so that
            // one run names every missing member.
            if (f.EvalString("'' + (" + expr + ")") != "true") missing.Add(expr);
        }
        foreach (var c in ScriptApi.Classes())
        {
            string path = c.module + "." + c.name;
            Check($"typeof {path} === 'function'");
            Check($"typeof {path}.GetType === 'function'");
            // The in operator looks for the name without running the getter, which on a prototype
            // would have no host object behind it.
            foreach (var p in c.properties) Check(p.isStatic ? $"'{p.name}' in {path}" : $"'{p.name}' in {path}.prototype");
            foreach (var m in c.methods) Check($"typeof {path}{(m.isStatic ? "" : ".prototype")}.{m.name} === 'function'");
        }
        foreach (var e in ScriptApi.Enumerations())
        {
            // Each name is compared with its number, so two names for one value are both checked.
            foreach (var field in Enum.GetNames(e.type))
                Check($"{e.module}.{e.type.Name}.{field} === {Convert.ToInt32(Enum.Parse(e.type, field))}");
        }
        Assert.Empty(missing);
    }

    /// <summary>What the window, the player and the tests feed the engine with; scripts must not reach it.</summary>
    static readonly string[] Feeds =
    [
        "Engine.Time.Reset", "Engine.Time.Clock", "Engine.Screen.SetSize", "Engine.Texture2D.prototype.imageVersion",
        "Engine.SceneControl.LoadSceneNow",
    ];

    static readonly Type[] FeedClasses =
    [
        typeof(Engine.Input), typeof(Engine.MainLoop), typeof(Engine.HeadlessRunner), typeof(Engine.RealtimeLoop),
        typeof(Engine.Rendering.DrawList), typeof(Engine.Rendering.FrameBuilder),
    ];

    [Fact]
    public void Scripts_reach_none_of_the_engine_feeds()
    {
        // These classes must not be registered at all, whereas the paths in Feeds name single
        // members that must be absent from the object before the last dot.
        Assert.Empty(ScriptApi.Classes().Select(c => c.type).Intersect(FeedClasses));
        using var f = new ScriptFixture();
        var reachable = Feeds.Where(path =>
        {
            // Splitting at the last dot turns Engine.Time.Reset into 'Reset' in Engine.Time; any
            // answer but false counts as reachable.
            int dot = path.LastIndexOf('.');
            return f.EvalString($"'' + ('{path[(dot + 1)..]}' in {path[..dot]})") != "false";
        }).ToList();
        Assert.Empty(reachable);
        // What the player sets is only read by scripts.
        foreach (var path in new[] { "Engine.Application.persistentDataPath", "Engine.Application.platform", "Engine.Screen.dpi" })
        {
            var before = f.EvalString($"'' + {path}");
            // Non-strict script code ignores an assignment to a read-only property without an
            // error, so only the value before and after can tell.
            f.Eval($"{path} = 7;");
            Assert.Equal(before, f.EvalString($"'' + {path}"));
        }
    }

    [Fact]
    public void Listed_members_of_own_classes_are_bound()
    {
        var timer = ScriptApi.Classes().Single(c => c.name == "Timer");
        // The comparison includes the order, so a member added to or moved within Timer's bound
        // list changes this expectation too.
        Assert.Equal(new[] { "Name", "Dead", "MaxTime", "LeftTime", "CallCount", "CallCountDelta", "Loop", "TargetInterval" }, timer.properties.Select(p => p.name));
        Assert.Equal(new[] { "SetIntervalCall", "ResetTimer", "Stop" }, timer.methods.Select(m => m.name));
        Assert.Contains(ScriptApi.Classes(), c => c.module == "Engine" && c.name == "EngineObject");
    }

    [Fact]
    public void Subclasses_inherit_the_members_of_their_registered_base()
    {
        using var f = new ScriptFixture(machine);
        // The second half tests the prototype, so no UIRectangle has to be created.
        Assert.Equal("true|true", f.EvalString(
            "var go = new Engine.SceneNode('n', []); '' + (go.transform instanceof Engine.NodeTransform) + '|' + (Engine.UIRectangle.prototype instanceof Engine.NodeTransform)"));
    }

    /// <summary>
    /// The first two calls pass zero and two arguments, counts no form takes; the last two pass one
    /// argument, but of a type no form takes.
    /// </summary>
    [Theory]
    [InlineData("Game.ResLoader.ReleaseAsset()", "Parameter count mismatch")]
    [InlineData("Game.ResLoader.ReleaseAsset('a', 'b')", "Parameter count mismatch")]
    [InlineData("Game.ResLoader.ReleaseAsset(true)", "Parameter type mismatch")]
    [InlineData("Game.ResLoader.ReleaseAsset(new Game.ByteArray(null, null))", "Parameter type mismatch")]
    public void Overloads_refuse_counts_and_types_no_form_takes(string code, string message)
    {
        using var f = new ScriptFixture(machine);
        Assert.Contains(message, f.EvalError(code));
    }

    /// <summary>
    /// A null source gives a length of 0, and the script array [1, 2] is converted to two bytes.
    /// </summary>
    [Fact]
    public void Overloads_pick_the_form_by_argument_type()
    {
        using var f = new ScriptFixture(machine);
        // Null fits both two-argument constructors: the first declared, over byte arrays, wins.
        Assert.Equal("0|2", f.EvalString("new Game.ByteArray(null, null).ReadLength + '|' + new Game.ByteArray([1, 2], null).ReadLength"));
    }

    [Fact]
    public void GetType_gives_the_same_bound_type_object_while_it_lives()
    {
        using var f = new ScriptFixture(machine);
        // Scripts can compare types with === only if repeated calls return the same object.
        Assert.Equal("true|false", f.EvalString(
            "'' + (Engine.SceneNode.GetType() === Engine.SceneNode.GetType()) + '|' + (Engine.SceneNode.GetType() === Engine.NodeTransform.GetType())"));
        // Converted back, the script object yields the .NET type itself, not a wrapper around it.
        Assert.Same(typeof(Engine.SceneNode), Vyn.ToCsObjects.ToCsObject(f.Ctx, f.Eval("Engine.SceneNode.GetType()")));
    }

    /// <summary>The declarations promise undefined for a missing result.</summary>
    [Fact]
    public void A_missing_host_result_reaches_the_script_as_undefined()
    {
        using var f = new ScriptFixture(machine);
        // Using typeof separates the two empty values: null would give "object" here.
        Assert.Equal("undefined|undefined", f.EvalString(
            "typeof Engine.SceneNode.Find('nowhere') + '|' + typeof new Engine.SceneNode('n', []).GetComponent(Engine.Camera.GetType())"));
    }

    [Fact]
    public void Enumerations_are_script_numbers()
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal(9, f.EvalNumber("Game.AssetPriority.High1"));
        Assert.Equal(2, f.EvalNumber("Tween.UITweener.Style.PingPong"));
    }

    [Fact]
    public void Numeric_out_parameters_come_back_in_an_array_after_the_result()
    {
        using var f = new ScriptFixture(machine);
        // The plane is the ground through the origin and the ray starts at height 5 pointing
        // straight down, so it hits at distance 5. The script passes 0 in the out parameter's
        // place, and plain objects with x, y and z serve as vectors.
        Assert.Equal("true,5", f.EvalString(
            "new Engine.Plane({x: 0, y: 1, z: 0}, {x: 0, y: 0, z: 0}).Raycast(new Engine.Ray({x: 0, y: 5, z: 0}, {x: 0, y: -1, z: 0}), 0).join()"));
    }

    [Fact]
    public void Structures_are_boxed_and_changed_in_place()
    {
        using var f = new ScriptFixture(machine);
        // If the setter worked on a copy of the structure, c.r would still read 1; the untouched
        // alpha stays 1.
        Assert.Equal("0.5|1", f.EvalString("var c = new Engine.Color(1, 0, 0, 1); c.r = 0.5; c.r + '|' + c.a"));
    }

    [Fact]
    public void A_host_error_reaches_the_script_with_its_full_text()
    {
        using var f = new ScriptFixture(machine);
        // An empty array cannot supply the four bytes of an Int32. The pattern [\s\S]* also
        // crosses line breaks, so ByteArray may be named on a later line than the exception type.
        Assert.Equal("true", f.EvalString(
            "var text = ''; try { new Game.ByteArray([], null).ReadInt32(); } catch (e) { text = e.message; } '' + /EndOfStreamException[\\s\\S]*ByteArray/.test(text)"));
    }

    [Fact]
    public void Static_setters_change_the_host_value()
    {
        using var f = new ScriptFixture(machine);
        // The flag is static and outlives the fixture, so it is restored in the finally block even
        // when an assertion fails.
        bool before = Host.Resources.ResLoader.isRemote;
        try
        {
            // Writing the opposite of the current value makes the change visible from either
            // start. C# prints True and False, so the text is lowered to form a script literal.
            Assert.Equal("true", f.EvalString($"Game.ResLoader.isRemote = {(!before).ToString().ToLowerInvariant()}; '' + (Game.ResLoader.isRemote === {(!before).ToString().ToLowerInvariant()})"));
            Assert.Equal(!before, Host.Resources.ResLoader.isRemote);
        }
        finally { Host.Resources.ResLoader.isRemote = before; }
    }
}

/// <summary>
/// The test runner does not run an abstract class, so the inherited tests run only through
/// subclasses such as this one.
/// </summary>
public sealed class BindingsTestsOnJint() : BindingsTests("jint");

public sealed class BindingsTestsOnV8() : BindingsTests("v8");
