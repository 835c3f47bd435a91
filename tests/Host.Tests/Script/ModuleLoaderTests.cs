/*
 * Checks both ways a script loads another: require, which runs one file per module, and define,
 * which registers named modules from a single file. Most tests serve the sources in Modules
 * through ScriptFixture, and the last one builds real bundles and starts Core by hand. The
 * abstract class holds the tests and its sealed subclasses run them on the two script machines.
 */
using Host.Resources;
using Host.Tests.Resources;
using Vyn;

namespace Host.Tests.Script;

public abstract class ModuleLoaderTests(string machine)
{
    /// <summary>
    /// Module sources by path without extension. The nested, circular and throwing entries exist to
    /// exercise path resolution, the cache and error handling.
    /// </summary>
    static readonly Dictionary<string, string> Modules = new()
    {
        ["ui/main"] = "exports.a = require('./a'); exports.b = require('./x/c');",
        ["ui/a"] = "globalThis.aLoads = (globalThis.aLoads || 0) + 1; module.exports = 'a';",
        ["ui/x/c"] = "module.exports = require('../b');",
        ["ui/b"] = "module.exports = 'b';",
        ["ui/abs"] = "module.exports = require('ui/b') + '!';",
        ["five"] = "module.exports = 5;",
        ["cycle/one"] = "exports.first = 1; exports.other = require('./two'); exports.last = 3;",
        ["cycle/two"] = "var one = require('./one'); module.exports = 'saw ' + JSON.stringify(one);",
        ["bad/thrower"] = "throw new Error('boom in module');",
        ["app"] = """
            define("app", ["require", "exports", "lib"], function (require, exports, lib) { exports.answer = lib.twice(21); });
            define("lib", ["require", "exports"], function (require, exports) { exports.twice = function (n) { return 2 * n; }; });
            """,
        ["loop"] = """
            define("loop", ["require", "exports", "back"], function (require, exports, back) { exports.seen = back.seen; exports.mark = 'loop'; });
            define("back", ["require", "exports", "loop"], function (require, exports, loop) { exports.seen = JSON.stringify(loop); });
            """,
    };

    [Fact]
    public void Relative_paths_resolve_against_the_loading_module_and_the_cache_ignores_case()
    {
        using var f = new ScriptFixture(machine, Modules);
        // Inside ui/main, './x/c' becomes ui/x/c, and the '../b' in there becomes ui/b. Resolving
        // against the first module instead of the loading one would miss it.
        Assert.Equal("a/b", f.EvalString("var m = require('ui/main'); m.a + '/' + m.b"));
        Assert.Equal("a", f.EvalString("require('Ui/A')"));
        // The differently cased path was answered from the cache, so the body of ui/a ran once.
        Assert.Equal(1, f.EvalNumber("aLoads"));
        Assert.Equal("b!", f.EvalString("require('ui/abs')"));
    }

    [Fact]
    public void A_module_may_replace_its_exports()
    {
        using var f = new ScriptFixture(machine, Modules);
        Assert.Equal(5, f.EvalNumber("require('five')"));
    }

    [Fact]
    public void A_circular_require_sees_the_exports_filled_so_far()
    {
        using var f = new ScriptFixture(machine, Modules);
        // cycle/one sets first, then requires cycle/two, which gets the unfinished exports
        // {"first":1} back. Only after that does cycle/one set last to 3, and the caller sees it.
        Assert.Equal("saw {\"first\":1}|3", f.EvalString("var one = require('cycle/one'); one.other + '|' + one.last"));
    }

    [Fact]
    public void A_failing_require_caches_nothing_and_a_later_require_tries_again()
    {
        using var f = new ScriptFixture(machine, Modules);
        string error = f.EvalError("require('later/mod')");
        Assert.Contains("NullReferenceException", error);
        Assert.Contains("tsbytes/later", error);
        Assert.Single(f.errors);

        // Builds in memory the bundle that the first attempt lacked; the entry name is the full
        // asset path of the script, in lower case.
        var extra = new Engine.AssetBundleWriter().AddText("assets/assetsources/tsbytes/later/mod.bytes", "module.exports = 'now';");
        var asset = new Asset(new ResInfo("tsbytes/later.ab", null, 0, null, 0, 1));
        asset.OnLoad(Engine.AssetBundle.LoadFromMemory(extra.ToArray())!);
        // Puts the loaded asset straight into the loader's static table, so the second require
        // finds it without a download.
        ResLoader.assets["tsbytes/later.ab"] = asset;
        Assert.Equal("now", f.EvalString("require('later/mod')"));
        // The failed load must not leave its path as the base of top-level requests.
        Assert.Contains("tsbytes/./nowhere.bytes", f.EvalError("require('./nowhere')"));
    }

    [Fact]
    public void An_error_in_a_module_body_reaches_the_caller()
    {
        using var f = new ScriptFixture(machine, Modules);
        Assert.Contains("boom in module", f.EvalError("require('bad/thrower')"));
    }

    [Fact]
    public void A_file_of_named_defines_is_required_through_the_single_file_loader()
    {
        using var f = new ScriptFixture(machine, Modules);
        // Running the file only registers its modules. When the loader reports through define.used
        // that define was called, define.require has to run the named one.
        f.Eval("define.used = false; require('app'); if(define.used) define.require('app');");
        // The file defines app before lib, so dependencies are looked up when a module is
        // required, not when it is defined. lib doubles 21 to 42.
        Assert.Equal(42, f.EvalNumber("define.require('app').answer"));
        // While loop waits for its dependency back, its exports are still empty, so back records
        // "{}". loop then copies that text and adds its own mark.
        Assert.Equal("{\"seen\":\"{}\",\"mark\":\"loop\"}", f.EvalString("require('loop'); JSON.stringify(define.require('loop'))"));
        // An unknown name gives an empty exports object instead of an error.
        Assert.Equal("{}", f.EvalString("JSON.stringify(define.require('nothing'))"));
    }

    [Fact]
    public void Scripts_come_from_bundles_built_by_the_content_tool()
    {
        using var f = new LoaderFixture();
        foreach (var (path, text) in ScriptFixture.GameScripts()) f.Write("tsbytes/" + path + ".js", text);
        f.Write("tsbytes/lib/util.js", "module.exports = require('./more') + 1;");
        f.Write("tsbytes/lib/more.js", "module.exports = 41;");
        // The build must come after the writes above, and the bundles must be loaded before
        // Core.Init, because the root script is required from them.
        f.Build(3, 1);
        f.StartOnline();
        f.Load(ResLoader.CreateAssetsRequest(AssetPriority.High1, ResLoader.GetAssetBundleNameList(["tsbytes/"])));
        try
        {
            Core.Init("tsbytes/", ".bytes");
            nint env = Core.env!.ptr;
            Native.jvm_evalstring_s(env, "define.used = false; require('root'); if(define.used) define.require('root');", "boot");
            // './more' resolves beside lib/util and gives 41, to which util adds 1.
            nint result = Native.jvm_evalstring_s(env, "require('lib/util')", "test");
            Assert.Equal(42, Native.jvm_tonumber(Native.jvm_getctx(env), result));
            Assert.Empty(f.errors);
        }
        finally
        {
            // Core is static, so it is destroyed even when an assertion fails; otherwise its
            // environment would carry over into later tests.
            Core.Destroy();
        }
    }
}

public sealed class ModuleLoaderTestsOnJint() : ModuleLoaderTests("jint");

public sealed class ModuleLoaderTestsOnV8() : ModuleLoaderTests("v8");
