/*
 * Hands host calls on to the Jvm class, encoding strings as UTF-8 and rebinding callback delegates
 * to the library's own types on the way. A host creates a machine, takes its context, registers
 * modules, classes and enums between start and end calls, then evaluates scripts or pushes
 * arguments and calls functions. The two entry points ending in _s also ask for a pending script
 * error afterwards and log it, with places translated through ScriptSourceMaps; the plain ones
 * leave that to the caller. Strings made for scripts share one static buffer, so making them
 * belongs on the main thread.
 */
using System.Text;
using Engine;
using Host.Diag;
using Jvm = Vyn.Runtime.Jvm;

namespace Vyn;

/// <summary>The host's only door to the scripting library: the flat functions, host strings turned into UTF-8,
/// and the helpers that print script errors and read script strings.</summary>
public static class Native
{
    /// <summary>
    /// Equal to 50 × 1024 × 1024 and inclusive. It bounds only what jvm_tostring gives back;
    /// nothing here limits the strings sent to scripts.
    /// </summary>
    const uint MaxStringUnits = 52428800;

    // Main thread only: the library copies the text before it returns.
    static readonly byte[] s_utf8 = new byte[Encoding.UTF8.GetMaxByteCount(256)];

    // ---- choosing the machine ----

    /// <summary>"v8", "jint", or "" for the build's default; the machine the next <see cref="jvm_create"/> makes.</summary>
    public static void jvm_select_machine(string name) => Jvm.jvm_select_machine(Utf8(name));

    /// <summary>The name and version of the machine the next <see cref="jvm_create"/> makes.</summary>
    public static string jvm_machine_name() => Jvm.jvm_machine_name();

    /// <summary>Machines made from now on serve a script debugger on 127.0.0.1 at this port (0: none), where the
    /// machine has one.</summary>
    public static void jvm_set_inspector_port(int port) => Jvm.jvm_set_inspector_port(port);

    /// <summary>How long one entry into the scripts may run before it is stopped with a script error (0: no limit).</summary>
    public static void jvm_set_time_limit(double seconds) => Jvm.jvm_set_time_limit(seconds);

    /// <summary>Math.random in machines made from now on draws from this seed, the same numbers on either machine
    /// (0: the machine's own generator), so a recorded session replays.</summary>
    public static void jvm_set_random_seed(int seed) => Jvm.jvm_set_random_seed(seed);

    // ---- life ----

    public static nint jvm_create(NativeLog log, NativeLog logerr) => Jvm.jvm_create(new(log), new(logerr));
    public static void jvm_destroy(nint env) => Jvm.jvm_destroy(env);
    /// <summary>
    /// Evaluating, registering, pushing arguments and protecting take the env, while making and
    /// reading values take this context. Both are plain nint, so the compiler does not notice when
    /// one is passed for the other.
    /// </summary>
    public static nint jvm_getctx(nint env) => Jvm.jvm_getctx(env);
    /// <summary>
    /// Both strings are encoded into fresh arrays on each call. An error place is translated only
    /// if the script's map was remembered under exactly this source_url, since ScriptSourceMaps
    /// compares URLs ordinally.
    /// </summary>
    public static nint jvm_evalstring(nint env, string str, string source_url) => Jvm.jvm_evalstring(env, Utf8(str), Utf8(source_url));
    public static nint jvm_getexception(nint env) => Jvm.jvm_getexception(env);

    /// <summary>
    /// Logs a script error but does not turn it into a host exception: the result comes back as the
    /// library gave it, so a caller that must react to failure has to examine that result itself.
    /// </summary>
    public static nint jvm_evalstring_s(nint env, string str, string source_url)
    {
        nint result = jvm_evalstring(env, str, source_url);
        PrintPending(env, "eval error\n");
        return result;
    }

    public static nint jvm_call_s(nint env, nint jsCallback, int argcnt)
    {
        // The arguments are not passed here; they are pushed on the same env beforehand, and
        // argcnt says how many. For f(3, "a") that is jvm_arg_pushnumber, jvm_arg_pushstring, then
        // this call with 2.
        nint result = Jvm.jvm_call(env, jsCallback, argcnt);
        PrintPending(env, "call error\n");
        return result;
    }

    static void PrintPending(nint env, string heading)
    {
        // Asked straight after the script ran, so that the error found belongs to that run. Zero
        // means nothing is pending and nothing is logged.
        nint error = Jvm.jvm_getexception(env);
        if (error != 0) jvm_print_exception(Jvm.jvm_getctx(env), error, heading);
    }

    public static void jvm_print_exception(nint context, nint error, string exception)
    {
        string message = jvm_tostring(context, Jvm.jvm_get_prop(context, error, "message"u8));
        // Kept as a double because the fallback text below prints it unchanged; only the source
        // map lookup needs whole numbers.
        double line = Jvm.jvm_tonumber(context, Jvm.jvm_get_prop(context, error, "line"u8));
        double column = Jvm.jvm_tonumber(context, Jvm.jvm_get_prop(context, error, "column"u8));
        string stack = jvm_tostring(context, Jvm.jvm_get_prop(context, error, "stack"u8));
        string url = jvm_tostring(context, Jvm.jvm_get_prop(context, error, "sourceURL"u8));
        string place = ScriptSourceMaps.Place(url, (int)line, (int)column) ?? "line:" + line + " column:" + column;
        // The stack is mapped separately because each of its frames may name a different script;
        // frames without a map keep their text.
        RepeatedErrors.LogError(exception + message + "  " + place + "\n" + ScriptSourceMaps.MapPlaces(stack));
    }

    /// <summary>A script value's text.</summary>
    public static string jvm_tostring(nint context, nint val)
    {
        nint strref = Jvm.jvm_tostr(context, val, out int strlen);
        // Runs before the length is checked, so that the string reference is given up on the
        // rejecting path too. After this line strref must not be used again.
        string text = Jvm.jvm_tostring_and_release(strref);
        // The cast lets one comparison reject both ends: a strlen of -1 becomes 4294967295, far
        // above the limit.
        if ((uint)strlen <= MaxStringUnits) return text;
        Debug.LogError("Error jvm_tostr string! strlen:" + strlen);
        // Callers get an empty string rather than null and can concatenate it unchecked, but only
        // the log tells it from a script string that really is empty.
        return "";
    }

    // ---- registration ----

    public static void jvm_reg_start(nint env) => Jvm.jvm_reg_start(env);
    public static void jvm_reg_end(nint env) => Jvm.jvm_reg_end(env);
    public static void jvm_reg_mod_start(nint env, string name) => Jvm.jvm_reg_mod_start(env, Utf8(name));
    public static void jvm_reg_mod_end(nint env) => Jvm.jvm_reg_mod_end(env);
    public static void jvm_reg_class_start(nint env) => Jvm.jvm_reg_class_start(env);
    /// <summary>
    /// Bind creates a new delegate from fn's method and target, so keeping fn alive does not keep
    /// alive the one the library received. A method whose signature does not fit throws here, at
    /// registration, not at the first script call. Pass a delegate over one method, as only the
    /// last of a combined one would be bound.
    /// </summary>
    public static void jvm_reg_function(nint env, string name, NativeFunction fn) => Jvm.jvm_reg_function(env, Utf8(name), Bind<Runtime.JvmFunction>(fn));

    /// <summary>
    /// A missing setter is passed on as null without going through Bind, which reads the delegate's
    /// Method and would throw on null.
    /// </summary>
    public static void jvm_reg_property(nint env, string name, NativeGetter getter, NativeSetter? setter) =>
        Jvm.jvm_reg_property(env, Utf8(name), Bind<Runtime.JvmGetter>(getter), setter == null ? null : Bind<Runtime.JvmSetter>(setter));

    public static void jvm_reg_static_function(nint env, string name, NativeFunction fn) => Jvm.jvm_reg_static_function(env, Utf8(name), Bind<Runtime.JvmFunction>(fn));

    /// <summary>
    /// Static accessors have the shape of ordinary functions, so they receive an argument count and
    /// list, not the property name that instance accessors get.
    /// </summary>
    public static void jvm_reg_static_property(nint env, string name, NativeFunction getter, NativeFunction? setter) =>
        Jvm.jvm_reg_static_property(env, Utf8(name), Bind<Runtime.JvmFunction>(getter), setter == null ? null : Bind<Runtime.JvmFunction>(setter));

    /// <summary>
    /// The name, base and callbacks of a class are given only here, after its members;
    /// jvm_reg_class_start takes nothing but the env.
    /// </summary>
    public static nint jvm_reg_class_end(nint env, string name, nint jsbase, NativeConstructor? ctor, NativeDtor? dtor) =>
        Jvm.jvm_reg_class_end(env, Utf8(name), jsbase, ctor == null ? null : Bind<Runtime.JvmConstructor>(ctor), dtor == null ? null : Bind<Runtime.JvmDtor>(dtor));

    public static void jvm_reg_enum_start(nint env, string name) => Jvm.jvm_reg_enum_start(env, Utf8(name));
    /// <summary>
    /// Values travel as doubles, which are exact for integers only up to 2^53: 9007199254740993
    /// would arrive as 9007199254740992.
    /// </summary>
    public static void jvm_reg_enum_field(nint env, string name, double value) => Jvm.jvm_reg_enum_field(env, Utf8(name), value);
    public static void jvm_reg_enum_end(nint env) => Jvm.jvm_reg_enum_end(env);
    public static void jvm_set_global_property(nint env, string name, nint value) => Jvm.jvm_set_global_property(env, Utf8(name), value);

    // ---- callbacks ----

    public static nint jvm_get_arg(nint args, int index) => Jvm.jvm_get_arg(args, index);
    /// <summary>
    /// Takes the context and exception a callback was given. The nint result suits callbacks that
    /// return a value handle; a NativeSetter returns int and needs a result of its own.
    /// </summary>
    public static nint jvm_throwerr(nint context, nint exception, string msg) => Jvm.jvm_throwerr(context, exception, Utf8(msg));

    /// <summary>The guard of every callback: a host error reaches the script with its kind, message and host stack.</summary>
    public static nint ThrowHostError(nint context, nint exception, Exception error) => jvm_throwerr(context, exception, error.ToString());

    // ---- making ----

    public static nint jvm_make_number(nint context, double value) => Jvm.jvm_make_number(context, value);

    public static nint jvm_make_string(nint context, string str)
    {
        int most = Encoding.UTF8.GetMaxByteCount(str.Length);
        // The bound is 3 × (length + 1) bytes, so the shared buffer of 771 bytes serves strings of
        // up to 256 characters; 257 could need 774 and gets its own array.
        var buffer = most <= s_utf8.Length ? s_utf8 : new byte[most];
        int n = Encoding.UTF8.GetBytes(str, buffer);
        // The count n is essential, because the shared buffer keeps bytes of earlier strings:
        // after "hello", writing "hi" leaves "hillo" with n = 2.
        return Jvm.jvm_make_lstring(context, buffer, n);
    }

    /// <summary>
    /// The length counts bytes, not characters: "é" is one character but two bytes in UTF-8.
    /// </summary>
    public static nint jvm_make_lstring(nint context, ReadOnlySpan<byte> str, int len) => Jvm.jvm_make_lstring(context, str, len);
    public static nint jvm_make_boolean(nint context, int value) => Jvm.jvm_make_boolean(context, value);
    public static nint jvm_make_null(nint context) => Jvm.jvm_make_null(context);
    public static nint jvm_make_array(nint context) => Jvm.jvm_make_array(context);
    public static void jvm_set_array_length(nint context, nint array, int length) => Jvm.jvm_set_array_length(context, array, length);
    public static void jvm_set_array_item(nint context, nint array, int index, nint value) => Jvm.jvm_set_array_item(context, array, index, value);
    public static nint jvm_make_object(nint context, nint constructor, nint udata) => Jvm.jvm_make_object(context, constructor, udata);
    public static nint jvm_get_udata(nint context, nint obj) => Jvm.jvm_get_udata(context, obj);
    public static nint jvm_bjson_parse(nint context, ReadOnlySpan<byte> str, int len) => Jvm.jvm_bjson_parse(context, str, len);

    // ---- reading ----

    public static int jvm_isnil(nint context, nint val) => Jvm.jvm_isnil(context, val);
    public static int jvm_isnumber(nint context, nint val) => Jvm.jvm_isnumber(context, val);
    public static int jvm_isstring(nint context, nint val) => Jvm.jvm_isstring(context, val);
    public static int jvm_isboolean(nint context, nint val) => Jvm.jvm_isboolean(context, val);
    public static int jvm_isobject(nint context, nint val) => Jvm.jvm_isobject(context, val);
    /// <summary>
    /// Needs the env as well as the context, unlike the other type tests.
    /// </summary>
    public static int jvm_isarray(nint env, nint context, nint val, int reserved) => Jvm.jvm_isarray(env, context, val, reserved);
    public static int jvm_instanceof(nint context, nint val, nint constructor) => Jvm.jvm_instanceof(context, val, constructor);
    public static double jvm_tonumber(nint context, nint val) => Jvm.jvm_tonumber(context, val);
    public static int jvm_toboolean(nint context, nint val) => Jvm.jvm_toboolean(context, val);
    public static nint jvm_toobject(nint context, nint val) => Jvm.jvm_toobject(context, val);
    /// <summary>
    /// Encodes the name into a new array on every call, which jvm_print_exception avoids by passing
    /// UTF-8 literals straight to Jvm.
    /// </summary>
    public static nint jvm_get_prop(nint context, nint obj, string name) => Jvm.jvm_get_prop(context, obj, Utf8(name));
    public static int jvm_get_arraylen(nint context, nint array) => Jvm.jvm_get_arraylen(context, array);
    public static nint jvm_get_arrayvalue(nint context, nint array, int index) => Jvm.jvm_get_arrayvalue(context, array, index);

    // ---- calling ----

    public static void jvm_arg_pushnull(nint env) => Jvm.jvm_arg_pushnull(env);
    public static void jvm_arg_pushnumber(nint env, double value) => Jvm.jvm_arg_pushnumber(env, value);
    /// <summary>
    /// No byte count goes along, so "a\0b" arrives as "a"; jvm_make_string does pass one.
    /// </summary>
    public static void jvm_arg_pushstring(nint env, string str) => Jvm.jvm_arg_pushstring(env, Utf8(str));
    public static void jvm_arg_pushboolean(nint env, int value) => Jvm.jvm_arg_pushboolean(env, value);
    public static void jvm_arg_pushobject(nint env, nint value) => Jvm.jvm_arg_pushobject(env, value);
    /// <summary>
    /// Reports nothing when the script throws: the caller must ask jvm_getexception, or use
    /// jvm_call_s.
    /// </summary>
    public static nint jvm_call(nint env, nint jsCallback, int argcnt) => Jvm.jvm_call(env, jsCallback, argcnt);

    // ---- lifetime ----

    public static void jvm_protect(nint env, nint val) => Jvm.jvm_protect(env, val);
    public static void jvm_unprotect(nint env, nint val) => Jvm.jvm_unprotect(env, val);
    public static nint jvm_set_weakobj(nint env, nint key, nint jsobj) => Jvm.jvm_set_weakobj(env, key, jsobj);
    public static nint jvm_get_weakobj(nint env, nint weak) => Jvm.jvm_get_weakobj(env, weak);
    public static void jvm_release_weakobj(nint env, nint weak) => Jvm.jvm_release_weakobj(env, weak);

    // ---- diagnostics ----

    public static void jvm_mark_gc(nint env) => Jvm.jvm_mark_gc(env);
    public static void jvm_immediate_gc(nint env) => Jvm.jvm_immediate_gc(env);
    public static nint jvm_backtrace(nint context) => Jvm.jvm_backtrace(context);
    public static int jvm_protect_objects_count(nint env) => Jvm.jvm_protect_objects_count(env);
    public static int jvm_get_ios_mvalues_count() => Jvm.jvm_get_ios_mvalues_count();
    public static int jvm_get_ios_mvalues_capacity() => Jvm.jvm_get_ios_mvalues_capacity();

    // ---- network ----

    public static void vyn_net_init(nint env) => Jvm.vyn_net_init(env);
    /// <summary>
    /// Updating, pausing and resuming take no env, so they cannot be aimed at one machine, whereas
    /// setting up and tearing down name theirs.
    /// </summary>
    public static void vyn_net_update() => Jvm.vyn_net_update();
    public static void vyn_net_pause() => Jvm.vyn_net_pause();
    public static void vyn_net_resume() => Jvm.vyn_net_resume();
    public static void vyn_net_destroy(nint env) => Jvm.vyn_net_destroy(env);

    // The library's delegate bound straight to the callback's method, so each call dispatches once, not twice.
    static T Bind<T>(Delegate callback) where T : Delegate => (T)callback.Method.CreateDelegate(typeof(T), callback.Target);

    /// <summary>The library reads text up to its first NUL or the end of the span, so the exact bytes do.</summary>
    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
