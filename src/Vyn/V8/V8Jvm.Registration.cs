/*
 * Builds modules, classes, functions, accessors and enumerations on a V8 machine from a sequence
 * of host calls. The state between calls is the V8Registration that jvm_reg_start puts on the
 * environment and jvm_reg_end takes away. While a class is open its members are only gathered, and
 * jvm_reg_class_end sends them to the script side together. Static functions and properties
 * registered with no class open are defined at once in the innermost open module, and an
 * enumeration when it ends. The script side replies with slot numbers, which become the handles
 * that callbacks later get as their "function" argument.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.ClearScript;

namespace Vyn.Runtime.V8;

// Registration: the host side collects a class's members, and the script side makes the class in one crossing.
internal static partial class V8Jvm
{
    public static void jvm_reg_start(nint env)
    {
        var e = V8Env.From(env);
        if (e.registration != null) throw new InvalidOperationException("jvm_reg_start: a registration is already open");
        e.registration = new V8Registration();
    }

    public static void jvm_reg_end(nint env)
    {
        var e = V8Env.From(env);
        // The checks come before the registration is dropped, so after a failure it is still open
        // and the host can close what is left.
        var r = Open(e);
        if (r.modules.Count > 0 || r.cls != null || r.enumName != null)
            throw new InvalidOperationException("jvm_reg_end: a module, class or enumeration is still open");
        e.registration = null;
    }

    public static void jvm_reg_mod_start(nint env, ReadOnlySpan<byte> name)
    {
        var e = V8Env.From(env);
        var r = Open(e);
        string path = Utf8.Text(name);
        // The script side makes the module before the path is pushed, so a failure leaves the
        // stack as it was. The path is kept as given and not joined to the enclosing module's.
        try { e.helpers.module.InvokeAsFunction(path); }
        catch (ScriptEngineException x) { throw new InvalidOperationException("jvm_reg_mod_start: " + x.Message); }
        r.modules.Push(path);
    }

    public static void jvm_reg_mod_end(nint env)
    {
        var r = Open(V8Env.From(env));
        if (r.modules.Count == 0) throw new InvalidOperationException("jvm_reg_mod_end: no module is open");
        r.modules.Pop();
    }

    public static void jvm_reg_class_start(nint env)
    {
        var r = Open(V8Env.From(env));
        if (r.cls != null) throw new InvalidOperationException("jvm_reg_class_start: a class is already open");
        r.cls = new V8ClassBuilder();
    }

    /// <summary>
    /// Gathers a method of the open class; nothing crosses to the script side until
    /// jvm_reg_class_end.
    /// </summary>
    public static void jvm_reg_function(nint env, ReadOnlySpan<byte> name, JvmFunction fn)
    {
        var e = V8Env.From(env);
        var cls = OpenClass(e, "jvm_reg_function");
        string n = Utf8.Text(name);
        var f = e.Keep(V8HostFunction.Function(e, n, fn));
        // A member is its kind, its name, the index of its function in fns and the index of its
        // setter, or -1 for none.
        cls.members.Add(('m', n, cls.Add(f.fast), -1));
        cls.owners.Add(f);
    }

    public static void jvm_reg_property(nint env, ReadOnlySpan<byte> name, JvmGetter getter, JvmSetter? setter)
    {
        var e = V8Env.From(env);
        var cls = OpenClass(e, "jvm_reg_property");
        string n = Utf8.Text(name);
        // A span cannot be stored, so the name is copied; getter and setter share the copy and
        // hand it to their callback on each call.
        byte[] utf8 = Utf8.Terminated(name).ToArray();
        var get = e.Keep(V8HostFunction.Getter(e, n, getter, utf8));
        var set = setter == null ? null : e.Keep(V8HostFunction.Setter(e, n, setter, utf8));
        cls.members.Add(('p', n, cls.Add(get.fast), set == null ? -1 : cls.Add(set.fast)));
        // An accessor takes two places in owners even without a setter, because the reply has two
        // for it. Both are null, as instance accessors are not given a function handle.
        cls.owners.Add(null);
        cls.owners.Add(null);
    }

    /// <summary>
    /// With a class open this adds a static member to it; otherwise the function goes straight into
    /// the current module.
    /// </summary>
    public static void jvm_reg_static_function(nint env, ReadOnlySpan<byte> name, JvmFunction fn)
    {
        var e = V8Env.From(env);
        var r = Open(e);
        string n = Utf8.Text(name);
        var f = e.Keep(V8HostFunction.Function(e, n, fn));
        if (r.cls != null)
        {
            r.cls.members.Add(('s', n, r.cls.Add(f.fast), -1));
            r.cls.owners.Add(f);
            return;
        }
        // The handle can be set only now, since the slot number is what the script side returns
        // for the new function.
        f.self = e.slots.HandleOf(Convert.ToInt32(Define(e, e.helpers.defineFunction, r.Module, n, f.fast)));
    }

    public static void jvm_reg_static_property(nint env, ReadOnlySpan<byte> name, JvmFunction getter, JvmFunction? setter)
    {
        var e = V8Env.From(env);
        var r = Open(e);
        string n = Utf8.Text(name);
        var get = e.Keep(V8HostFunction.Function(e, n, getter));
        var set = setter == null ? null : e.Keep(V8HostFunction.Function(e, n, setter));
        if (r.cls != null)
        {
            // Capital 'S' marks a static accessor, small 's' a static function.
            r.cls.members.Add(('S', n, r.cls.Add(get.fast), set == null ? -1 : r.cls.Add(set.fast)));
            r.cls.owners.Add(get);
            // Added even when null, to keep owners in step with the reply.
            r.cls.owners.Add(set);
            return;
        }
        // The reply is two slot numbers as text: "12,13" gives slot 12 to the getter and 13 to the
        // setter. The second is read only when there is a setter.
        var made = ((string)Define(e, e.helpers.defineAccessor, r.Module, n, get.fast, (object?)set?.fast)!).Split(',');
        get.self = e.slots.HandleOf(int.Parse(made[0]));
        if (set != null) set.self = e.slots.HandleOf(int.Parse(made[1]));
    }

    /// <summary>
    /// Makes the open class in whichever module is open now, not the one open at
    /// jvm_reg_class_start. The builder is dropped only at the end, so the class stays open if
    /// anything here throws.
    /// </summary>
    public static nint jvm_reg_class_end(nint env, ReadOnlySpan<byte> name, nint jsbase, JvmConstructor? ctor, JvmDtor? dtor)
    {
        var e = V8Env.From(env);
        var r = Open(e);
        var builder = OpenClass(e, "jvm_reg_class_end");
        string n = Utf8.Text(name);
        int baseSlot = 0;
        // A base of 0 means none; any other must be a live handle to a slot that stands for a
        // class, not just to an object.
        if (jsbase != 0 && (!e.slots.TryIndex(jsbase, out baseSlot) || e.slots[baseSlot].defines == 0))
            throw new ArgumentException($"jvm_reg_class_end: {jsbase} is not a class handle");

        // Ids start at 1, because 0 means a plain object in V8Slot.cls and no class in
        // V8Slot.defines.
        var cls = new V8Class(e.classes.Count + 1, n, ctor, dtor);
        // The constructor is added after all members, so the indexes they recorded stay right.
        int ctorFn = ctor == null ? -1 : builder.Add(e.Keep(V8HostFunction.Constructor(e, cls)).fast);
        // Each member becomes a small array, such as ["m","run",0,-1] for a method.
        var memberList = JsonSerializer.Serialize(builder.members.Select(m => new object[] { m.kind.ToString(), m.name, m.fn, m.setter }));
        var args = new List<object?> { r.Module, n, cls.id, baseSlot, ctorFn, memberList };
        // The host functions follow the six fixed arguments in the order of fns, so index 0 is the
        // seventh argument.
        args.AddRange(builder.fns);
        var made = ((string)Define(e, e.helpers.defineClass, args.ToArray())!).Split(',');

        int ctorSlot = int.Parse(made[0]);
        // A permanent slot ignores pins and death reports, so the class handle stays valid while
        // the machine lives.
        e.slots[ctorSlot].permanent = true;
        e.slots[ctorSlot].defines = cls.id;
        cls.handle = e.slots.HandleOf(ctorSlot);
        for (int i = 0; i < builder.owners.Count; i++)
        {
            // The constructor's slot comes first, so owner i is at i + 1. For a method, an
            // accessor and a static function, owners has 1 + 2 + 1 entries, and the static
            // function, owner 3, reads made[4].
            int slot = int.Parse(made[i + 1]);
            if (slot != 0) e.slots[slot].permanent = true;
            if (builder.owners[i] is { } owner) owner.self = e.slots.HandleOf(slot);
        }
        e.classes.Add(cls);
        r.cls = null;
        return cls.handle;
    }

    /// <summary>
    /// Name and field list are set here and cleared in jvm_reg_enum_end together; either one shows
    /// that an enumeration is open.
    /// </summary>
    public static void jvm_reg_enum_start(nint env, ReadOnlySpan<byte> name)
    {
        var r = Open(V8Env.From(env));
        if (r.enumName != null) throw new InvalidOperationException("jvm_reg_enum_start: an enumeration is already open");
        r.enumName = Utf8.Text(name);
        r.enumFields = [];
    }

    public static void jvm_reg_enum_field(nint env, ReadOnlySpan<byte> name, double value)
    {
        var r = Open(V8Env.From(env));
        var fields = r.enumFields ?? throw new InvalidOperationException("jvm_reg_enum_field: no enumeration is open");
        fields.Add((Utf8.Text(name), value));
    }

    public static void jvm_reg_enum_end(nint env)
    {
        var e = V8Env.From(env);
        var r = Open(e);
        var fields = r.enumFields ?? throw new InvalidOperationException("jvm_reg_enum_end: no enumeration is open");
        // Numbers travel as their text, so that NaN and the infinities come through.
        var json = JsonSerializer.Serialize(fields.Select(f => new[] { f.name, f.value.ToString("R", CultureInfo.InvariantCulture) }));
        // The enumeration goes into the module that is open at its end.
        Define(e, e.helpers.defineEnum, r.Module, r.enumName!, json);
        r.enumName = null;
        r.enumFields = null;
    }

    /// <summary>
    /// Needs no open registration, unlike the functions above.
    /// </summary>
    public static void jvm_set_global_property(nint env, ReadOnlySpan<byte> name, nint value)
    {
        var e = V8Env.From(env);
        object? v = e.Script(value, out bool isObject);
        e.Helper(e.helpers.setGlobal, Utf8.Text(name), isObject, v);
    }

    /// <summary>
    /// Runs a helper that defines something and turns a script error into an
    /// InvalidOperationException; the helper's reply is returned as it came.
    /// </summary>
    static object? Define(V8Env e, ScriptObject helper, params object?[] args)
    {
        try { return helper.InvokeAsFunction(args); }
        catch (ScriptEngineException x) { throw new InvalidOperationException("registration failed: " + x.Message); }
    }

    static V8Registration Open(V8Env e) =>
        e.registration ?? throw new InvalidOperationException("registration outside jvm_reg_start / jvm_reg_end");

    /// <summary>
    /// Checks for a registration first, then for a class; what is the calling function's name, for
    /// the message.
    /// </summary>
    static V8ClassBuilder OpenClass(V8Env e, string what) =>
        Open(e).cls ?? throw new InvalidOperationException(what + ": no class is open");
}
