using System.Diagnostics;
using BindGen;

namespace Host.Tests.Script;

public abstract class BindingsTests(string machine)
{
    static string Root => Repository.Root;

    static Generator Generator() => new(File.ReadAllText(Path.Combine(Root, BindGen.Generator.ListFile)));

    [Fact]
    public void Generated_files_on_disk_match_the_registration_list()
    {
        var files = Generator().Generate();
        var stale = files.Where(f => !File.Exists(Path.Combine(Root, f.Key)) || File.ReadAllText(Path.Combine(Root, f.Key)) != f.Value)
            .Select(f => f.Key).Concat(BindGen.Generator.StaleWraps(Root, files).Select(f => Path.GetRelativePath(Root, f))).ToList();
        Assert.True(stale.Count == 0, "generated bindings are stale: run \"dotnet run --project tools/BindGen\"; differing: " + string.Join(", ", stale));
    }

    [Fact]
    public void A_registration_list_naming_a_retired_class_fails_with_its_line()
    {
        var list = "module Engine\nclass Engine.EngineObject as EngineObject\nclass Engine." + "Game" + "Object new\n";
        var e = Assert.Throws<FormatException>(() => new Generator(list));
        Assert.Equal("line 3: no type Engine." + "Game" + "Object", e.Message);
    }

    /// <summary>Another process has other string hashes and type-load orders: its output must match ours.</summary>
    [Fact]
    public async Task Generation_in_another_process_writes_the_same_files()
    {
        var folder = Directory.CreateTempSubdirectory("bindgen").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "GameHost.slnx"), "");
            Directory.CreateDirectory(Path.Combine(folder, "tools", "BindGen"));
            File.Copy(Path.Combine(Root, BindGen.Generator.ListFile), Path.Combine(folder, BindGen.Generator.ListFile));
            var files = Generator().Generate();
            foreach (var dir in files.Keys.Select(k => Path.GetDirectoryName(Path.Combine(folder, k))!).Distinct())
                Directory.CreateDirectory(dir);

            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "bindgen.dll"));
            using var p = Process.Start(psi)!;
            var said = p.StandardOutput.ReadToEndAsync();
            var complained = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(limit.Token);
            Assert.True(p.ExitCode == 0, await said + await complained);

            foreach (var (rel, text) in files)
                Assert.True(File.ReadAllText(Path.Combine(folder, rel)) == text, rel + " differs between the two processes");
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Every_registered_class_and_member_is_reachable_under_its_module()
    {
        var gen = Generator();
        using var f = new ScriptFixture(machine);
        var missing = new List<string>();
        void Check(string expr)
        {
            if (f.EvalString("'' + (" + expr + ")") != "true") missing.Add(expr);
        }
        foreach (var c in gen.Classes)
        {
            string path = c.entry.module + "." + c.entry.scriptName;
            Check($"typeof {path} === 'function'");
            Check($"typeof {path}.GetType === 'function'");
            foreach (var p in c.properties) Check(p.isStatic ? $"'{p.name}' in {path}" : $"'{p.name}' in {path}.prototype");
            foreach (var m in c.methods) Check($"typeof {path}{(m.isStatic ? "" : ".prototype")}.{m.name} === 'function'");
        }
        foreach (var e in gen.registration.enums)
        {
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
        var gen = Generator();
        Assert.Empty(gen.Classes.Select(c => c.entry.type).Intersect(FeedClasses));
        using var f = new ScriptFixture();
        var reachable = Feeds.Where(path =>
        {
            int dot = path.LastIndexOf('.');
            return f.EvalString($"'' + ('{path[(dot + 1)..]}' in {path[..dot]})") != "false";
        }).ToList();
        Assert.Empty(reachable);
        // What the player sets is only read by scripts.
        foreach (var path in new[] { "Engine.Application.persistentDataPath", "Engine.Application.platform", "Engine.Screen.dpi" })
        {
            var before = f.EvalString($"'' + {path}");
            f.Eval($"{path} = 7;");
            Assert.Equal(before, f.EvalString($"'' + {path}"));
        }
    }

    [Fact]
    public void Listed_members_of_own_classes_are_bound()
    {
        var gen = Generator();
        var timer = gen.Classes.Single(c => c.entry.scriptName == "Timer");
        Assert.Equal(new[] { "Name", "Dead", "MaxTime", "LeftTime", "CallCount", "CallCountDelta", "Loop", "TargetInterval" }, timer.properties.Select(p => p.name));
        Assert.Equal(new[] { "SetIntervalCall", "ResetTimer", "Stop" }, timer.methods.Select(m => m.name));
        Assert.Contains(gen.Classes, c => c.entry.module == "Engine" && c.entry.scriptName == "EngineObject");
    }

    [Fact]
    public void Subclasses_inherit_the_members_of_their_registered_base()
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal("true|true", f.EvalString(
            "var go = new Engine.SceneNode('n', []); '' + (go.transform instanceof Engine.NodeTransform) + '|' + (Engine.UIRectangle.prototype instanceof Engine.NodeTransform)"));
    }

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
        Assert.Equal("true|false", f.EvalString(
            "'' + (Engine.SceneNode.GetType() === Engine.SceneNode.GetType()) + '|' + (Engine.SceneNode.GetType() === Engine.NodeTransform.GetType())"));
        Assert.Same(typeof(Engine.SceneNode), Vyn.ToCsObjects.ToCsObject(f.Ctx, f.Eval("Engine.SceneNode.GetType()")));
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
        Assert.Equal("true,5", f.EvalString(
            "new Engine.Plane({x: 0, y: 1, z: 0}, {x: 0, y: 0, z: 0}).Raycast(new Engine.Ray({x: 0, y: 5, z: 0}, {x: 0, y: -1, z: 0}), 0).join()"));
    }

    [Fact]
    public void Structures_are_boxed_and_changed_in_place()
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal("0.5|1", f.EvalString("var c = new Engine.Color(1, 0, 0, 1); c.r = 0.5; c.r + '|' + c.a"));
    }

    [Fact]
    public void A_host_error_reaches_the_script_with_its_full_text()
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal("true", f.EvalString(
            "var text = ''; try { new Game.ByteArray([], null).ReadInt32(); } catch (e) { text = e.message; } '' + /EndOfStreamException[\\s\\S]*ByteArray/.test(text)"));
    }

    [Fact]
    public void Static_setters_change_the_host_value()
    {
        using var f = new ScriptFixture(machine);
        bool before = Host.Resources.ResLoader.isRemote;
        try
        {
            Assert.Equal("true", f.EvalString($"Game.ResLoader.isRemote = {(!before).ToString().ToLowerInvariant()}; '' + (Game.ResLoader.isRemote === {(!before).ToString().ToLowerInvariant()})"));
            Assert.Equal(!before, Host.Resources.ResLoader.isRemote);
        }
        finally { Host.Resources.ResLoader.isRemote = before; }
    }
}

public sealed class BindingsTestsOnJint() : BindingsTests("jint");

public sealed class BindingsTestsOnV8() : BindingsTests("v8");
