/*
 * Runs the script built-ins and the start and stop of the script machine on both engines: the
 * abstract suite holds the tests, and the two sealed subclasses at the end hand it "jint" or "v8".
 * A test builds a ScriptFixture for that machine, evaluates script text through it and compares
 * the returned value or the logged error. Host state outside the fixture takes part too: the
 * Application folders, BugReport.happened and Core.env are static, so tests that depend on them
 * set them up first, in the order the host reads them.
 */
using System.Text;
using Engine;
using Host.Resources;
using Host.Util;
using Vyn;

namespace Host.Tests.Script;

public abstract class BuiltinTests(string machine)
{
    [Fact]
    public void The_first_script_line_of_the_log_names_the_machine()
    {
        using var f = new ScriptFixture(machine);
        // A line containing jvm_create also ends the search, so the test fails if the machine is
        // created before its name is logged.
        string first = f.logs.First(l => l.Contains("jvm_create") || l.StartsWith("script machine"));
        Assert.StartsWith("script machine: " + (machine == "v8" ? "V8 " : "Jint "), first);
    }

    /// <summary>
    /// Arguments turn into .NET values before formatting, so true prints as "True" and undefined
    /// prints like null. With no arguments the text comes back untouched and '{{0}}' keeps both
    /// braces; with one, '{{{0}}}' is read as an escaped brace, the placeholder and another escaped
    /// brace, giving "{7}". The sum 0.1 + 0.2 must print as 0.3, not with the full digits of the
    /// double.
    /// </summary>
    [Theory]
    [InlineData("__format('{0}-{1}', 1, true)", "1-True")]
    [InlineData("__format('{{0}} stays')", "{{0}} stays")]
    [InlineData("__format('{0}|{1}', {}, null)", "<ts:object>|<null>")]
    [InlineData("__format('{0}', undefined, 1)", "<null>")]
    [InlineData("__format('{0}', 0.1 + 0.2)", "0.3")]
    [InlineData("__format('{0:F2}|{1,5}|{2,-3}|', 3.14159, 42, 'a')", "3.14|   42|a  |")]
    [InlineData("__format('{0}', [1, 'x'])", "System.Object[]")]
    [InlineData("__format('{{{0}}}', 7)", "{7}")]
    public void Format_fills_composite_placeholders(string code, string expected)
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal(expected, f.EvalString(code));
    }

    [Fact]
    public void Format_without_arguments_gives_no_value_and_a_bad_index_is_a_script_error()
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal("undefined", f.EvalString("typeof __format()"));
        // One argument makes 0 the only valid index, so {1} raises the .NET FormatException, which
        // has to arrive as a script error.
        Assert.Contains("FormatException", f.EvalError("__format('{1}', 1)"));
    }

    [Fact]
    public void Files_are_read_and_written_below_the_data_folder_and_a_missing_file_gives_no_value()
    {
        using var f = new ScriptFixture(machine);
        string dir = Directory.CreateTempSubdirectory("builtins").FullName;
        try
        {
            string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            string shipped = Directory.CreateDirectory(Path.Combine(dir, "shipped")).FullName;
            Application.persistentDataPath = data;
            Application.streamingAssetsPath = shipped;
            // Comes after both folders are set and before the first built-in resolves a path, so
            // that the built-ins work with these folders.
            AssetCaching.ForgetPaths();
            File.WriteAllText(Path.Combine(shipped, "shipped.txt"), "from the package");
            // The same name will exist in both folders; the later read must return the data
            // folder's copy, never this text.
            File.WriteAllText(Path.Combine(shipped, "note.txt"), "shadowed");

            f.Eval("__write_alltext('note.txt', '你好 text')");
            Assert.Equal("你好 text", File.ReadAllText(Path.Combine(data, "note.txt")));
            // Covers three ways to find a file: a relative name present in both folders, an
            // absolute path inside the data folder, and a name found only in the shipped folder.
            Assert.Equal("你好 text|你好 text|from the package", f.EvalString(
                $"__read_alltext('note.txt') + '|' + __read_alltext('{data}/note.txt') + '|' + __read_alltext('shipped.txt')"));
            Assert.Equal("undefined", f.EvalString("typeof __read_alltext('note.txt.missing')"));
            // Shipped files can be read but not written: the absolute path is refused with an
            // error, and the check after it shows that the content did not change.
            Assert.Contains($"__write_alltext: refused path \"{shipped}/shipped.txt\": it lies outside the data folder",
                f.EvalError($"__write_alltext('{shipped}/shipped.txt', 'x')"));
            Assert.Equal("from the package", File.ReadAllText(Path.Combine(shipped, "shipped.txt")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Host_byte_arrays_become_strings_and_parsed_values()
    {
        using var f = new ScriptFixture(machine);
        object bytes = Encoding.UTF8.GetBytes("{\"a\":[1,2],\"b\":\"中\"}");
        // Wraps the .NET array as a script object and then publishes it as a global, because
        // script text can reach a host value only by name.
        nint js = MakeJsObjects.MakeJsObject(f.Ctx, bytes, null);
        Native.jvm_set_global_property(f.Env, "bytes", js);
        Assert.Equal("{\"a\":[1,2],\"b\":\"中\"}", f.EvalString("__bytes2lstr(bytes)"));
        Assert.Equal(2, f.EvalNumber("__parse_bjson(bytes).a[1]"));
        Assert.Equal("System.Byte[]", f.EvalString("__format('{0}', bytes)"));
        // The two functions treat a wrong argument differently: __bytes2lstr gives undefined for a
        // plain string, while __parse_bjson raises an error that carries its own name.
        Assert.Equal("undefined", f.EvalString("typeof __bytes2lstr('text')"));
        Assert.Contains("__parse_bjson", f.EvalError("__parse_bjson('{}')"));
    }

    [Fact]
    public void The_little_built_ins_and_the_Duktape_module()
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal("tsbytes/", f.EvalString("__workSpace()"));
        Assert.Equal("true|1|true", f.EvalString("Duktape.isJsc + '|' + Duktape.version + '|' + Duktape.hasBJson"));
        Assert.Equal("undefined|undefined", f.EvalString("typeof Duktape.gc() + '|' + typeof Duktape.fin({})"));
        f.Eval("Duktape.immgc()");
        Assert.Equal("string", f.EvalString("typeof Duktape.backtrace()"));
        f.Eval("__reg_global('shared', 12)");
        Assert.Equal(12, f.EvalNumber("shared"));
        Assert.Equal("false|false|true", f.EvalString("__is_cs_object({}) + '|' + __is_cs_object(3) + '|' + __is_cs_object(new Game.ByteArray(null, null))"));
        // The assignment must leave the value as it was, so the flag still reads true afterwards.
        f.Eval("Duktape.isJsc = false");
        Assert.Equal("true", f.EvalString("'' + Duktape.isJsc"));
    }

    [Fact]
    public void A_bug_report_is_logged_once_per_run()
    {
        using var f = new ScriptFixture(machine);
        // The flag is static and outlives a fixture; left true by an earlier report, it would keep
        // "first fault" out of the log.
        Host.Diag.BugReport.happened = false;
        try
        {
            Native.jvm_evalstring_s(f.Env, "__bugReport('first fault'); __bugReport('second fault')", "test");
            Assert.True(Host.Diag.BugReport.happened);
            // Keeps what follows the first '>' in the log line, so a line ending in ">first fault"
            // becomes "first fault". A logged second report would make the list longer and fail
            // the comparison.
            Assert.Equal(["first fault"], f.errors.Where(e => e.Contains("fault")).Select(e => e[e.IndexOf('>')..][1..]));
        }
        finally { Host.Diag.BugReport.happened = false; }
    }

    [Fact]
    public void Script_errors_are_logged_with_their_heading_place_and_stack()
    {
        using var f = new ScriptFixture(machine);
        string error = f.EvalError("var x = 1;\n  nothing.here();");
        Assert.StartsWith("eval error\n", error);
        Assert.Contains("nothing is not defined  line:2 column:3\n", error);
        f.Eval("function fails() { throw new Error('inside'); }");
        // Evaluating and calling log into the same list, so the count taken here is the index of
        // the first error the call adds.
        int before = f.errors.Count;
        Native.jvm_call_s(f.Env, f.Eval("fails"), 0);
        Assert.StartsWith("call error\ninside  line:1 column:", f.errors[before]);
        Assert.Contains("fails", f.errors[before]);
    }

    /// <summary>
    /// The pattern has three UTF-16 units but five UTF-8 bytes, so length in units and length in
    /// bytes differ. Ten units are three whole patterns and an "a", 16 bytes; 600,000 units are
    /// 1,000,000 bytes. Zero must give an empty string.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(1000)]
    [InlineData(600_000)]
    public void Script_strings_of_any_length_are_read_whole(int units)
    {
        using var f = new ScriptFixture(machine);
        string text = f.EvalString($"'ab中'.repeat({units}).slice(0, {units})");
        Assert.Equal(string.Concat(Enumerable.Repeat("ab中", units)).Substring(0, units), text);
    }

    [Fact]
    public void Update_and_Destroy_without_a_machine_do_nothing()
    {
        // Clears the static host state so that Core.env is null, whatever ran before.
        HostStatics.Reset();
        Assert.Null(Core.env);
        Core.Update();
        Core.Destroy();
        Core.OnApplicationPause(false);
        Assert.Null(Core.env);

        using var f = new ScriptFixture(machine);
        Assert.Equal(2, f.EvalNumber("1 + 1"));
        var env = Core.env!;
        Core.Destroy();
        Core.Update();
        Core.Destroy();
        // Destroy keeps the env object and zeroes its ptr, so a null check on Core.env does not
        // tell whether a machine is running. The second Destroy and the Update between them must
        // cope with that state.
        Assert.Same(env, Core.env);
        Assert.Equal(0, env.ptr);
    }

    [Fact]
    public void A_missing_vector_file_stops_the_start_with_a_host_error()
    {
        // With init false the fixture leaves Core.Init to the test, which has to take the asset
        // away before the start looks for it.
        using var f = new ScriptFixture(machine, init: false);
        Host.Resources.ResLoader.assets.Remove("tsbytes/vyn.ab");
        Assert.Throws<NullReferenceException>(() => Core.Init("tsbytes/", ".bytes"));
        // The failure comes late in the start: the machine already exists and the Game classes are
        // registered, so scripts can still read an enum value.
        Assert.NotEqual(0, Core.env!.ptr);
        Assert.Equal(3, f.EvalNumber("Game.AssetPriority.BelowNormal1"));
    }
}

public sealed class BuiltinTestsOnJint() : BuiltinTests("jint");

public sealed class BuiltinTestsOnV8() : BuiltinTests("v8");
