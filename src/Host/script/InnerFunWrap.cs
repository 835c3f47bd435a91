/*
 * Gives scripts a module loader and a set of host functions. Register evaluates the prelude and
 * then binds the callbacks, as globals or under Duktape. A script's require resolves and caches
 * paths on the script side and calls __csRequire only for a path not cached yet; RequireScript
 * then reads the source and evaluates it as a function. Callbacks that use the machine rather than
 * their context take it from Core.env, so its handle must be set before scripts call them. Where a
 * callback has a catch block, the host exception goes to Native.ThrowHostError and does not unwind
 * into the native caller.
 */
using System.Globalization;
using System.Text;

namespace Vyn;

/// <summary>The module prelude and the built-in script functions every script can count on.</summary>
public static class InnerFunWrap
{
    /// <summary>Two independent loaders: <c>define</c> for one file of named modules, <c>require</c> for one module
    /// per file. Both hand a circular request the exports filled so far.</summary>
    public const string requireCode = """
        (function (g) {
            var definitions = Object.create(null);
            var records = Object.create(null);
            function define(id, deps, factory) {
                definitions[id] = { deps: deps, factory: factory };
                define.used = true;
            }
            define.used = false;
            define.require = function (id) {
                var record = records[id];
                if (record) return record.exports;
                record = records[id] = { exports: {} };
                var definition = definitions[id];
                if (!definition) return record.exports;
                var args = [define.require, record.exports];
                for (var i = 2; i < definition.deps.length; i++) args.push(define.require(definition.deps[i]));
                definition.factory.apply(definition.factory, args);
                delete definitions[id];
                return record.exports;
            };

            var loading = [];
            var cache = Object.create(null);
            function combine(base, path) {
                if (base === undefined || path.charAt(0) !== '.') return path;
                var parts = base.split('/');
                parts.pop();
                var steps = path.split('/');
                for (var i = 0; i < steps.length; i++) {
                    if (steps[i] === '..') parts.pop();
                    else if (steps[i] !== '.') parts.push(steps[i]);
                }
                return parts.join('/');
            }
            function require(path) {
                var full = combine(loading.length ? loading[loading.length - 1] : undefined, path);
                var key = full.toLowerCase();
                var module = cache[key];
                if (module === undefined) {
                    loading.push(full);
                    // A failed load leaves nothing cached, so a later require tries again; the base must not stay behind.
                    try {
                        module = __csRequire(full);
                        cache[key] = module;
                        module.exports = {};
                        module.call(module, module, module.exports);
                    } finally {
                        loading.pop();
                    }
                }
                return module.exports;
            }
            g.define = define;
            g.require = require;
        })(this);
        """;

    /// <summary>
    /// Script-visible names paired with their callbacks, bound in a loop by Register. The prelude's
    /// require calls __csRequire by this exact name, so renaming that entry breaks module loading.
    /// </summary>
    static readonly (string name, NativeFunction fn)[] globals =
    [
        ("__csRequire", CsRequire),
        ("__bugReport", BugReport),
        ("__is_cs_object", IsCsObject),
        ("__format", Format),
        ("__read_alltext", ReadAllText),
        ("__write_alltext", WriteAllText),
        ("__workSpace", WorkSpace),
        ("__bytes2lstr", Bytes2LStr),
        ("__reg_global", RegGlobal),
        ("__parse_bjson", ParseBJson),
    ];

    /// <summary>
    /// Called once per machine, from Core.Init, after the machine is created and before the host
    /// classes are registered.
    /// </summary>
    public static void Register(nint env)
    {
        // The prelude may run before __csRequire exists, because require looks that name up only
        // when it is called. Evaluating it defines define and require on the global object and
        // loads no module.
        Native.jvm_evalstring_s(env, requireCode, "require.inner");
        Native.jvm_reg_start(env);
        foreach (var (name, fn) in globals) Native.jvm_reg_static_function(env, name, fn);
        // Functions and properties registered from here to jvm_reg_mod_end belong to Duktape
        // instead of the global object, so a new global must go above this line.
        Native.jvm_reg_mod_start(env, "Duktape");
        Native.jvm_reg_static_function(env, "gc", Gc);
        Native.jvm_reg_static_function(env, "immgc", ImmGc);
        Native.jvm_reg_static_function(env, "fin", Fin);
        Native.jvm_reg_static_function(env, "backtrace", Backtrace);
        // The null in the last place is the setter: these three properties have a getter only.
        Native.jvm_reg_static_property(env, "isJsc", IsJsc, null);
        Native.jvm_reg_static_property(env, "version", Version, null);
        Native.jvm_reg_static_property(env, "hasBJson", HasBJson, null);
        Native.jvm_reg_mod_end(env);
        Native.jvm_reg_end(env);
    }

    // On the module's first line, so that its lines stay those of its source map.
    const string ModuleHead = "(function(module,exports){";

    /// <summary>
    /// Evaluates a script to a function taking module and exports, without running its body;
    /// require does that afterwards. The path is relative: Core.ReadScript adds the workspace and
    /// the extension, and throws when the bundle or the script is not found.
    /// </summary>
    public static nint RequireScript(nint context, string path)
    {
        string text = Core.ReadScript(path);
        // The wrapper shifts only the first line, by the 26 characters of ModuleHead, so column 30
        // there is column 4 of the script. Passing the length of the constant keeps the mapping
        // right if the wrapper changes.
        ScriptSourceMaps.Remember(path, text, ModuleHead.Length);
        // The line break before the closing brace matters: without it, a script ending in a line
        // comment would comment out the end of its own wrapper. The path names the source here
        // just as in Remember, so the two must stay equal.
        return Native.jvm_evalstring_s(Core.env!.ptr, ModuleHead + text + "\n})", path);
    }

    /// <summary>
    /// The path arrives already resolved by require: '../util' requested from 'ui/main/panel' comes
    /// in as 'ui/util'. The function returned becomes the cached module object, which require gives
    /// an exports property and then calls. If reading fails, require has not yet cached anything.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint CsRequire(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return RequireScript(context, Native.jvm_tostring(context, Native.jvm_get_arg(args, 0))); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Reports the first argument as text.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint BugReport(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            // The qualified name is needed, because inside this class plain BugReport means the
            // callback method.
            Host.Diag.BugReport.Report(Native.jvm_tostring(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Looks the script value itself up in ObjectsMgr, without converting it to a host value first.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint IsCsObject(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_boolean(context, ObjectsMgr.ExistCsObject(Native.jvm_get_arg(args, 0)) ? 1 : 0); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Formats with .NET composite placeholders: the first argument is the format and the rest fill
    /// {0}, {1} and so on. For example, '{0} of {1:F2}' with 3 and 2.5 gives '3 of 2.50'.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint Format(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            if (argcnt == 0) return 0;
            string format = Native.jvm_tostring(context, Native.jvm_get_arg(args, 0));
            // A lone argument is returned as it is, so braces in plain text are not parsed as
            // placeholders and cannot raise a format error.
            if (argcnt == 1) return Native.jvm_make_string(context, format);
            var values = new object?[argcnt - 1];
            for (int i = 1; i < argcnt; i++)
            {
                // Script argument i fills placeholder i - 1, since argument 0 is the format.
                nint arg = Native.jvm_get_arg(args, i);
                object? value = ToCsObjects.ToVarObject(context, arg);
                // A null conversion has two meanings, told apart by asking the machine about the
                // raw value: a script object without a host counterpart prints as <ts:object>,
                // anything else as <null>. Doubles are wrapped so that ScriptNumber picks their
                // default format.
                values[i - 1] = value switch
                {
                    null => Native.jvm_isobject(context, arg) != 0 ? "<ts:object>" : "<null>",
                    double d => new ScriptNumber(d),
                    _ => value,
                };
            }
            // The invariant culture keeps the decimal point the same on every device. A
            // placeholder with no matching argument throws FormatException, which reaches the
            // script as an error; surplus arguments are ignored.
            return Native.jvm_make_string(context, string.Format(CultureInfo.InvariantCulture, format, values));
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>Script numbers print with at most 15 significant digits unless the placeholder asks otherwise.</summary>
    readonly struct ScriptNumber(double value) : IFormattable
    {
        /// <summary>
        /// string.Format passes a null format for a bare {0}, which selects G15: 0.1 + 0.2 prints
        /// as 0.3, not 0.30000000000000004. A format in the placeholder, such as F2, is used
        /// unchanged.
        /// </summary>
        public string ToString(string? format, IFormatProvider? provider) =>
            value.ToString(string.IsNullOrEmpty(format) ? "G15" : format, provider);

        public override string ToString() => ToString(null, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// ScriptFiles.ForReading turns the script's name into the file to open. When it gives null,
    /// the callback returns zero and reads nothing; a failing read becomes a script error.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadAllText(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            string? file = ScriptFiles.ForReading("__read_alltext", Native.jvm_tostring(context, Native.jvm_get_arg(args, 0)));
            return file != null ? Native.jvm_make_string(context, File.ReadAllText(file, Encoding.UTF8)) : 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Replaces the whole content of the file ScriptFiles.ForWriting picks, as UTF-8 without a byte
    /// order mark.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteAllText(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            string file = ScriptFiles.ForWriting("__write_alltext", Native.jvm_tostring(context, Native.jvm_get_arg(args, 0)));
            File.WriteAllText(file, Native.jvm_tostring(context, Native.jvm_get_arg(args, 1)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Returns the same prefix that Core.GetScriptPath puts before script paths.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WorkSpace(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_string(context, Core.workspace); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Turns a host byte array into a script string, passing the length explicitly. Any other
    /// argument returns zero without an error, unlike __parse_bjson, which throws.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint Bytes2LStr(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            if (ToCsObjects.ToCsObject(context, Native.jvm_get_arg(args, 0)) is not byte[] bytes) return 0;
            return Native.jvm_make_lstring(context, bytes, bytes.Length);
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Sets a global from a name and a value; the value is handed on as a raw script handle, with
    /// no host conversion.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint RegGlobal(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            Native.jvm_set_global_property(Core.env!.ptr, Native.jvm_tostring(context, Native.jvm_get_arg(args, 0)), Native.jvm_get_arg(args, 1));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Parses straight from the host byte array, so the data need not become a script string first.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ParseBJson(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            if (ToCsObjects.ToCsObject(context, Native.jvm_get_arg(args, 0)) is not byte[] bytes)
                throw new ArgumentException("__parse_bjson takes a host byte array");
            return Native.jvm_bjson_parse(context, bytes, bytes.Length);
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Takes the machine handle from Core.env, not the callback's context; ImmGc does the same.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint Gc(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            Native.jvm_mark_gc(Core.env!.ptr);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Collects through a separate native call from gc, for scripts that want it done at once.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ImmGc(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            Native.jvm_immediate_gc(Core.env!.ptr);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Does nothing, whatever its arguments, so scripts that call Duktape.fin keep running but get
    /// no finaliser.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint Fin(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception) => 0;

    /// <summary>
    /// The text goes back unmapped; places in it are mapped to sources only if the script logs it
    /// through Core.Log or Core.LogErr.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint Backtrace(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_backtrace(context); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// A fixed true that does not depend on the running machine.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint IsJsc(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception) => Native.jvm_make_boolean(context, 1);

    /// <summary>
    /// A fixed 1, as a number and not a string.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint Version(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception) => Native.jvm_make_number(context, 1);

    /// <summary>
    /// Must stay in step with the __parse_bjson entry in globals, the function whose presence it
    /// announces.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint HasBJson(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception) => Native.jvm_make_boolean(context, 1);
}
