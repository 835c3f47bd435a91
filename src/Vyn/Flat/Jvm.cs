using Vyn.Runtime.V8;

namespace Vyn.Runtime;

/// <summary>
/// The flat interface of the scripting library: a JavaScript machine and its network layer behind handles.
/// Environment, context, value, class and weak handles are <see cref="nint"/>; 0 is none. Strings go in as UTF-8
/// spans that end at their first NUL or at the end of the span. Booleans cross as int. Everything runs on the main
/// thread; README.md in this folder describes the handles and the choices. Two machines stand behind it, V8 and
/// Jint; the environment's handle tells which, so callers never need to know.
/// </summary>
public static partial class Jvm
{
    // ---- choosing the machine ----

    /// <summary>Which machine <see cref="jvm_create"/> makes from now on: "v8", "jint", or "" for the build's default
    /// (V8 where its native library loads, Jint otherwise). Asking for V8 where it cannot load throws
    /// <see cref="InvalidOperationException"/> saying why; an unknown name throws <see cref="ArgumentException"/>.</summary>
    public static void jvm_select_machine(ReadOnlySpan<byte> name) => Machines.Select(Utf8.Text(name));

    /// <summary>The name and version of the machine <see cref="jvm_create"/> makes, for logs and help texts.</summary>
    public static string jvm_machine_name() => Machines.Name;

    /// <summary>V8 machines made from now on serve a DevTools inspector on 127.0.0.1 at this port; 0 turns it off.
    /// Jint has no inspector and ignores it.</summary>
    public static void jvm_set_inspector_port(int port) => Machines.InspectorPort = port;

    /// <summary>How long one entry into the scripts (an evaluation, a call, a network event, with the promise jobs
    /// behind it) may run before it is stopped with a script error; 0 for no limit. 5 s unless set; no limit holds
    /// while the inspector holds the script at a breakpoint.</summary>
    public static void jvm_set_time_limit(double seconds) => Watchdog.Limit = TimeSpan.FromSeconds(Math.Max(0, seconds));

    /// <summary>Math.random in machines made from now on draws from this seed, the same numbers on V8 and Jint;
    /// 0 gives back each machine's own unseeded generator.</summary>
    public static void jvm_set_random_seed(int seed) => Machines.RandomSeed = seed;

    // ---- life ----

    /// <summary>Makes a machine; <paramref name="log"/> and <paramref name="logerr"/> receive the library's and the
    /// scripts' <c>console</c> lines.</summary>
    public static nint jvm_create(JvmLog log, JvmLog logerr) => Machines.UseV8 ? V8Jvm.jvm_create(log, logerr) : JintJvm.jvm_create(log, logerr);

    /// <summary>Ends a machine and closes its sockets. Dtors of objects still alive are not told: the host drops
    /// its own tables before.</summary>
    public static void jvm_destroy(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_destroy(env);
        else JintJvm.jvm_destroy(env);
    }

    /// <summary>The context handle of an environment, the first argument of the value functions.</summary>
    public static nint jvm_getctx(nint env) => Machines.IsV8(env) ? V8Jvm.jvm_getctx(env) : JintJvm.jvm_getctx(env);

    /// <summary>Evaluates script text; gives the completion value, or 0 with the error kept for
    /// <see cref="jvm_getexception"/>.</summary>
    public static nint jvm_evalstring(nint env, ReadOnlySpan<byte> str, ReadOnlySpan<byte> source_url) =>
        Machines.IsV8(env) ? V8Jvm.jvm_evalstring(env, str, source_url) : JintJvm.jvm_evalstring(env, str, source_url);

    /// <summary>The error of the last evaluation or call of this environment, or 0 when it succeeded.</summary>
    public static nint jvm_getexception(nint env) => Machines.IsV8(env) ? V8Jvm.jvm_getexception(env) : JintJvm.jvm_getexception(env);

    // ---- registration ----

    /// <summary>Opens a registration; members, classes, modules and enumerations go between it and
    /// <see cref="jvm_reg_end"/>.</summary>
    public static void jvm_reg_start(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_start(env);
        else JintJvm.jvm_reg_start(env);
    }

    /// <summary>Closes the registration; a module, class or enumeration still open is an error.</summary>
    public static void jvm_reg_end(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_end(env);
        else JintJvm.jvm_reg_end(env);
    }

    /// <summary>Opens a module: a path of objects under the global object ("Engine.UI"), made where missing.
    /// A part that is already an object, a class included, is used as it is.</summary>
    public static void jvm_reg_mod_start(nint env, ReadOnlySpan<byte> name)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_mod_start(env, name);
        else JintJvm.jvm_reg_mod_start(env, name);
    }

    /// <summary>Closes the innermost open module.</summary>
    public static void jvm_reg_mod_end(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_mod_end(env);
        else JintJvm.jvm_reg_mod_end(env);
    }

    /// <summary>Opens a class; its members follow, <see cref="jvm_reg_class_end"/> closes it.</summary>
    public static void jvm_reg_class_start(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_class_start(env);
        else JintJvm.jvm_reg_class_start(env);
    }

    /// <summary>An instance method of the open class.</summary>
    public static void jvm_reg_function(nint env, ReadOnlySpan<byte> name, JvmFunction fn)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_function(env, name, fn);
        else JintJvm.jvm_reg_function(env, name, fn);
    }

    /// <summary>An instance accessor of the open class; a null setter makes it read-only.</summary>
    public static void jvm_reg_property(nint env, ReadOnlySpan<byte> name, JvmGetter getter, JvmSetter? setter)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_property(env, name, getter, setter);
        else JintJvm.jvm_reg_property(env, name, getter, setter);
    }

    /// <summary>A static function of the open class, or outside a class a function of the open module, or outside
    /// any module a global function.</summary>
    public static void jvm_reg_static_function(nint env, ReadOnlySpan<byte> name, JvmFunction fn)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_static_function(env, name, fn);
        else JintJvm.jvm_reg_static_function(env, name, fn);
    }

    /// <summary>A static accessor of the open class (or of the module, or global), read and written by function
    /// callbacks: the setter gets the new value as its one argument. A null setter makes it read-only.</summary>
    public static void jvm_reg_static_property(nint env, ReadOnlySpan<byte> name, JvmFunction getter, JvmFunction? setter)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_static_property(env, name, getter, setter);
        else JintJvm.jvm_reg_static_property(env, name, getter, setter);
    }

    /// <summary>Closes the open class and puts it into the open module (or the global object) under
    /// <paramref name="name"/>; gives the class handle, which is also the handle of its constructor function.
    /// <paramref name="jsbase"/> is the class handle of the base class or 0; a null <paramref name="ctor"/> makes
    /// <c>new</c> fail; <paramref name="dtor"/> is told when an object of the class has been collected.</summary>
    public static nint jvm_reg_class_end(nint env, ReadOnlySpan<byte> name, nint jsbase, JvmConstructor? ctor, JvmDtor? dtor) =>
        Machines.IsV8(env) ? V8Jvm.jvm_reg_class_end(env, name, jsbase, ctor, dtor) : JintJvm.jvm_reg_class_end(env, name, jsbase, ctor, dtor);

    /// <summary>Opens an enumeration: a plain object of numbers.</summary>
    public static void jvm_reg_enum_start(nint env, ReadOnlySpan<byte> name)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_enum_start(env, name);
        else JintJvm.jvm_reg_enum_start(env, name);
    }

    public static void jvm_reg_enum_field(nint env, ReadOnlySpan<byte> name, double value)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_enum_field(env, name, value);
        else JintJvm.jvm_reg_enum_field(env, name, value);
    }

    /// <summary>Puts the enumeration into the open module or the global object.</summary>
    public static void jvm_reg_enum_end(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_reg_enum_end(env);
        else JintJvm.jvm_reg_enum_end(env);
    }

    /// <summary>Sets a property of the global object; allowed at any time.</summary>
    public static void jvm_set_global_property(nint env, ReadOnlySpan<byte> name, nint value)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_set_global_property(env, name, value);
        else JintJvm.jvm_set_global_property(env, name, value);
    }
}
