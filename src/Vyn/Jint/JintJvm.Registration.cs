using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime.Descriptors;
using Jint.Runtime.Interop;

namespace Vyn.Runtime;

internal static partial class JintJvm
{
    public static void jvm_reg_start(nint env)
    {
        var e = VmEnv.From(env);
        if (e.registration != null) throw new InvalidOperationException("jvm_reg_start: a registration is already open");
        e.registration = new Registration();
    }

    public static void jvm_reg_end(nint env)
    {
        var e = VmEnv.From(env);
        var r = Open(e);
        if (r.modules.Count > 0 || r.cls != null || r.enumObject != null)
            throw new InvalidOperationException("jvm_reg_end: a module, class or enumeration is still open");
        e.registration = null;
    }

    /// <summary>Opens a module: a path of objects under the global object ("Engine.UI"), made where missing.
    /// A part that is already an object, a class included, is used as it is.</summary>
    public static void jvm_reg_mod_start(nint env, ReadOnlySpan<byte> name)
    {
        var e = VmEnv.From(env);
        var r = Open(e);
        ObjectInstance at = e.engine.Global;
        foreach (var part in Utf8.Text(name).Split('.'))
        {
            var next = at.Get(part);
            if (next is not ObjectInstance o)
            {
                if (!next.IsUndefined()) throw new InvalidOperationException($"jvm_reg_mod_start: '{part}' is already a value");
                o = new JsObject(e.engine);
                at.FastSetDataProperty(part, o);
            }
            at = o;
        }
        r.modules.Push(at);
    }

    public static void jvm_reg_mod_end(nint env)
    {
        var r = Open(VmEnv.From(env));
        if (r.modules.Count == 0) throw new InvalidOperationException("jvm_reg_mod_end: no module is open");
        r.modules.Pop();
    }

    public static void jvm_reg_class_start(nint env)
    {
        var r = Open(VmEnv.From(env));
        if (r.cls != null) throw new InvalidOperationException("jvm_reg_class_start: a class is already open");
        r.cls = new ClassBuilder();
    }

    /// <summary>An instance method of the open class.</summary>
    public static void jvm_reg_function(nint env, ReadOnlySpan<byte> name, JvmFunction fn)
    {
        var e = VmEnv.From(env);
        var cls = OpenClass(e, "jvm_reg_function");
        string n = Utf8.Text(name);
        var f = NewFunction(e, n, fn, out _);
        cls.instanceMembers.Add((n, Hidden(f)));
        cls.members.Add((n, new ClassMember(f, null, null)));
    }

    /// <summary>An instance accessor of the open class; a null setter makes it read-only.</summary>
    public static void jvm_reg_property(nint env, ReadOnlySpan<byte> name, JvmGetter getter, JvmSetter? setter)
    {
        var e = VmEnv.From(env);
        var cls = OpenClass(e, "jvm_reg_property");
        string n = Utf8.Text(name);
        byte[] utf8 = Utf8.Terminated(name).ToArray();
        var getHost = new HostGetter(e, getter, utf8);
        var setHost = setter == null ? null : new HostSetter(e, setter, utf8);
        var get = new ClrFunction(e.engine, n, getHost.Call);
        var set = setHost == null ? null : new ClrFunction(e.engine, n, setHost.Call);
        cls.instanceMembers.Add((n, new GetSetPropertyDescriptor(get, set, enumerable: false, configurable: true)));
        cls.members.Add((n, new ClassMember(null, getHost, setHost)));
    }

    /// <summary>A static function of the open class, or outside a class a function of the open module, or outside
    /// any module a global function.</summary>
    public static void jvm_reg_static_function(nint env, ReadOnlySpan<byte> name, JvmFunction fn)
    {
        var e = VmEnv.From(env);
        var r = Open(e);
        string n = Utf8.Text(name);
        var f = NewFunction(e, n, fn, out var host);
        if (r.cls != null)
        {
            r.cls.staticMembers.Add((n, Hidden(f)));
            r.cls.staticFunctions.Add(host);
            return;
        }
        var container = Container(e, r, host);
        container.DefineOwnProperty(n, new PropertyDescriptor(f, writable: true, enumerable: true, configurable: true));
    }

    /// <summary>A static accessor of the open class (or of the module, or global), read and written by function
    /// callbacks: the setter gets the new value as its one argument. A null setter makes it read-only.</summary>
    public static void jvm_reg_static_property(nint env, ReadOnlySpan<byte> name, JvmFunction getter, JvmFunction? setter)
    {
        var e = VmEnv.From(env);
        var r = Open(e);
        string n = Utf8.Text(name);
        var get = NewFunction(e, n, getter, out var getHost);
        HostFunction? setHost = null;
        var set = setter == null ? null : NewFunction(e, n, setter, out setHost);
        if (r.cls != null)
        {
            r.cls.staticMembers.Add((n, new GetSetPropertyDescriptor(get, set, enumerable: false, configurable: true)));
            r.cls.staticFunctions.Add(getHost);
            if (setHost != null) r.cls.staticFunctions.Add(setHost);
            return;
        }
        var container = Container(e, r, getHost);
        if (setHost != null) Container(e, r, setHost);
        container.DefineOwnProperty(n, new GetSetPropertyDescriptor(get, set, enumerable: true, configurable: true));
    }

    /// <summary>Closes the open class and puts it into the open module (or the global object) under
    /// <paramref name="name"/>; gives the class handle, which is also the handle of its constructor function.
    /// <paramref name="jsbase"/> is the class handle of the base class or 0; a null <paramref name="ctor"/> makes
    /// <c>new</c> fail; <paramref name="dtor"/> is told when an object of the class has been collected.</summary>
    public static nint jvm_reg_class_end(nint env, ReadOnlySpan<byte> name, nint jsbase, JvmConstructor? ctor, JvmDtor? dtor)
    {
        var e = VmEnv.From(env);
        var r = Open(e);
        var builder = OpenClass(e, "jvm_reg_class_end");
        var engine = e.engine;
        string n = Utf8.Text(name);
        ClassInfo? baseClass = null;
        if (jsbase != 0) baseClass = Slots.ClassOf(jsbase) ?? throw new ArgumentException($"jvm_reg_class_end: {jsbase} is not a class handle");

        var prototype = new ClassPrototype(engine, e) { Prototype = (ObjectInstance?)baseClass?.prototype ?? engine.Intrinsics.Object.PrototypeObject };
        var cls = new ClassInfo(n, prototype, baseClass, ctor, dtor);
        var constructor = new ClassConstructor(e, cls);
        constructor.DefineOwnProperty("prototype", new PropertyDescriptor(prototype, writable: false, enumerable: false, configurable: false));
        prototype.DefineOwnProperty("constructor", new PropertyDescriptor(constructor, writable: true, enumerable: false, configurable: true));
        // As with script classes, statics of the base are reached through the derived class too.
        if (baseClass != null) constructor.Prototype = baseClass.constructor;
        foreach (var (memberName, desc) in builder.instanceMembers) prototype.DefineOwnProperty(memberName, desc);
        foreach (var (memberName, desc) in builder.staticMembers) constructor.DefineOwnProperty(memberName, desc);
        cls.AddMembers(builder.members);
        prototype.closed = true;
        e.classes.Add(cls);

        cls.constructor = constructor;
        cls.handle = Slots.Permanent(e, constructor, cls);
        foreach (var f in builder.staticFunctions)
        {
            f.home = constructor;
            f.homeHandle = cls.handle;
        }
        var container = r.modules.Count > 0 ? r.modules.Peek() : engine.Global;
        container.DefineOwnProperty(n, new PropertyDescriptor(constructor, writable: true, enumerable: true, configurable: true));
        r.cls = null;
        return cls.handle;
    }

    public static void jvm_reg_enum_start(nint env, ReadOnlySpan<byte> name)
    {
        var e = VmEnv.From(env);
        var r = Open(e);
        if (r.enumObject != null) throw new InvalidOperationException("jvm_reg_enum_start: an enumeration is already open");
        r.enumObject = new JsObject(e.engine);
        r.enumName = Utf8.Text(name);
    }

    public static void jvm_reg_enum_field(nint env, ReadOnlySpan<byte> name, double value)
    {
        var r = Open(VmEnv.From(env));
        var o = r.enumObject ?? throw new InvalidOperationException("jvm_reg_enum_field: no enumeration is open");
        o.FastSetDataProperty(Utf8.Text(name), value);
    }

    /// <summary>Puts the enumeration, an object of numeric fields, into the open module or the global object.</summary>
    public static void jvm_reg_enum_end(nint env)
    {
        var e = VmEnv.From(env);
        var r = Open(e);
        var o = r.enumObject ?? throw new InvalidOperationException("jvm_reg_enum_end: no enumeration is open");
        var container = r.modules.Count > 0 ? r.modules.Peek() : e.engine.Global;
        container.FastSetDataProperty(r.enumName!, o);
        r.enumObject = null;
        r.enumName = null;
    }

    /// <summary>Sets a property of the global object; allowed at any time.</summary>
    public static void jvm_set_global_property(nint env, ReadOnlySpan<byte> name, nint value)
    {
        var e = VmEnv.From(env);
        try { e.engine.Global.Set(JsStrings.Key(name), Values.Resolve(value)); }
        catch (JintException ex) { e.Fault(ex); }
    }

    static Registration Open(VmEnv e) =>
        e.registration ?? throw new InvalidOperationException("registration outside jvm_reg_start / jvm_reg_end");

    static ClassBuilder OpenClass(VmEnv e, string what) =>
        Open(e).cls ?? throw new InvalidOperationException(what + ": no class is open");

    static ClrFunction NewFunction(VmEnv e, string name, JvmFunction fn, out HostFunction host)
    {
        host = new HostFunction(e, fn);
        var f = new ClrFunction(e.engine, name, host.Call);
        host.self = Slots.Permanent(e, f);
        return f;
    }

    /// <summary>The open module, or the global object; the function's usual receiver.</summary>
    static ObjectInstance Container(VmEnv e, Registration r, HostFunction f)
    {
        if (r.modules.Count == 0) return e.engine.Global;
        var module = r.modules.Peek();
        f.home = module;
        f.homeHandle = Slots.Permanent(e, module);
        return module;
    }

    static PropertyDescriptor Hidden(JsValue value) =>
        new(value, writable: true, enumerable: false, configurable: true);
}
