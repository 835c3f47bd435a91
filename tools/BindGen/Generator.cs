/*
 * Reflects over the listed types, decides which of their members scripts can reach, and renders
 * that choice as source text. The constructor does the deciding: it parses the list, indexes the
 * classes by type and runs Collect on each, so bad input throws there while softer problems end up
 * in notes. Generate then turns the stored bound classes into a map from path to text and writes
 * nothing to disk itself. ScriptPath and RegisteredBase look types up in the same index, which
 * stays fixed once the constructor has filled it.
 */
using System.Reflection;
using System.Text;
using Vyn;

namespace BindGen;

/// <summary>Turns the registration list into binding classes, the whole registration and the script declarations.
/// Output depends only on the list and the host types, never on reflection's order.</summary>
public sealed class Generator
{
    /// <summary>
    /// Ends in a slash because file names are appended directly; the joined strings are also the
    /// keys that StaleWraps looks up.
    /// </summary>
    public const string BindingsDir = "src/Host/script/bindings/";
    public const string DeclarationsFile = "game/tsbytes/vyn.d.ts";
    public const string ListFile = "tools/BindGen/bindings.txt";

    public static readonly Assembly[] Assemblies = { typeof(Core).Assembly, typeof(Engine.EngineObject).Assembly, typeof(object).Assembly };

    static readonly HashSet<string> objectMethods = new() { "Equals", "GetHashCode", "GetType", "ToString", "Finalize", "MemberwiseClone" };

    public readonly Registration registration;
    public readonly List<string> notes = new();
    readonly Dictionary<Type, ClassEntry> registered = new();
    readonly List<BoundClass> bound = new();

    public Generator(string listText)
    {
        registration = Registration.Parse(listText, Assemblies);
        // All classes are indexed before the first Collect, because Collect asks for the
        // registered base and a base may be listed after its subclass.
        foreach (var c in registration.classes)
        {
            if (!registered.TryAdd(c.type, c)) throw new FormatException(c.type.FullName + " is listed twice");
        }
        var wrapNames = new HashSet<string>();
        foreach (var c in registration.classes)
        {
            var b = Collect(c);
            // The wrap name serves as file name and class name and leaves out the module, so Foo
            // in two modules would collide as FooWrap; an "as" name in the list separates them.
            if (!wrapNames.Add(b.wrapName)) throw new FormatException("two classes would share the binding " + b.wrapName);
            bound.Add(b);
        }
    }

    public IReadOnlyList<BoundClass> Classes => bound;

    /// <summary>Relative path to file content, for every generated file.</summary>
    public SortedDictionary<string, string> Generate()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var b in bound) files[BindingsDir + b.wrapName + ".cs"] = WrapWriter.Write(b);
        files[BindingsDir + "Registers.cs"] = WriteRegisters();
        files[DeclarationsFile] = new DeclarationWriter(this).Write();
        return files;
    }

    /// <summary>Binding files on disk that the list no longer produces.</summary>
    public static IEnumerable<string> StaleWraps(string root, IReadOnlyDictionary<string, string> files) =>
        Directory.GetFiles(Path.Combine(root, BindingsDir), "*Wrap.cs").Order(StringComparer.Ordinal)
            .Where(f => !files.ContainsKey(BindingsDir + Path.GetFileName(f)));

    public string? ScriptPath(Type t) => registered.TryGetValue(t, out var c) ? c.module + "." + c.scriptName : null;

    /// <summary>
    /// An enumeration listed under two modules gets the path of its first entry; null means it is
    /// not listed.
    /// </summary>
    public string? EnumPath(Type t) => registration.enums.FirstOrDefault(e => e.type == t) is { } e ? e.module + "." + e.type.Name : null;

    /// <summary>The nearest base that is registered too; the script class inherits its members.</summary>
    public Type? RegisteredBase(Type t)
    {
        // With C : B : A and only A and C listed, C yields A; B is skipped here and Collect
        // gathers its members into C.
        for (var b = t.BaseType; b != null; b = b.BaseType)
        {
            if (registered.ContainsKey(b)) return b;
        }
        return null;
    }

    /// <summary>
    /// Gathers what one class binds itself, leaving out what its registered base already provides.
    /// Properties are taken first and methods second, both claiming names in the same set, so a
    /// property wins over a method of the same name and staticness.
    /// </summary>
    BoundClass Collect(ClassEntry c)
    {
        var type = c.type;
        var baseType = RegisteredBase(type);
        var levels = new List<Type>();
        // Runs from the type upwards, so the most derived declaration claims a name first.
        // Unregistered bases on the way are included, since no other binding would carry their
        // members for this class.
        for (var t = type; t != null && t != baseType && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) levels.Add(t);

        var wanted = c.members?.ToHashSet();
        var found = new HashSet<string>();
        var props = new List<BoundProperty>();
        var methods = new List<BoundMethod>();
        var used = new HashSet<(string, bool)>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

        bool Wanted(MemberInfo m) => (wanted == null || wanted.Contains(m.Name)) && !Hidden(m);

        foreach (var level in levels)
        {
            // False sorts before true, so fields precede properties, each in declaration order.
            var members = level.GetFields(flags).Cast<MemberInfo>().Concat(level.GetProperties(flags)).OrderBy(m => m is PropertyInfo).ThenBy(Types.Order);
            foreach (var m in members)
            {
                if (!Wanted(m)) continue;
                var p = BoundProperty.From(m);
                // Unsupported members drop out before the name is claimed, so a bindable property
                // of that name on a base level can still be taken.
                if (p == null || !Types.Supported(p.type)) continue;
                if (c.readOnly.Contains(p.name)) p = p with { writable = false };
                if (!used.Add((p.name, p.isStatic))) continue;
                found.Add(p.name);
                props.Add(p);
            }
        }
        foreach (var level in levels)
        {
            foreach (var group in level.GetMethods(flags).Where(m => Callable(m, wanted)).OrderBy(Types.Order).GroupBy(m => (m.Name, m.IsStatic)))
            {
                // The name is claimed for the whole overload group before its forms are checked:
                // only the nearest level's overloads are bound, and a group without a usable form
                // still hides the base's.
                if (!used.Add(group.Key)) continue;
                var forms = group.Select(m => new Form(m.GetParameters(), m.ReturnType, m)).Where(f => f.Supported).ToList();
                if (forms.Count == 0) continue;
                found.Add(group.Key.Name);
                methods.Add(new BoundMethod(group.Key.Name, group.Key.IsStatic, forms));
            }
        }
        if (c.members != null)
        {
            // Own classes keep the order of their list.
            int Rank(string name) => c.members.ToList().IndexOf(name);
            // The sort is stable and each name here passed the list filter, so a static and an
            // instance member sharing a name keep their relative order.
            props = props.OrderBy(p => Rank(p.name)).ToList();
            methods = methods.OrderBy(m => Rank(m.name)).ToList();
        }
        List<Form>? ctors = null;
        // A null list means scripts cannot construct the class; it never stays as an empty list.
        if (c.constructible && !type.IsAbstract)
        {
            ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(m => !Hidden(m)).OrderBy(Types.Order)
                .Select(m => new Form(m.GetParameters(), type, m)).Where(f => f.Supported).ToList();
            // Reflection does not report a structure's implicit parameterless constructor, so a
            // form without a member stands for it. All is true on an empty list, which covers
            // structures that declare no constructor.
            if (type.IsValueType && ctors.All(f => f.parameters.Length != 0)) ctors.Insert(0, new Form(Array.Empty<ParameterInfo>(), type, null));
            if (ctors.Count == 0)
            {
                notes.Add(type.FullName + ": no public constructor scripts can call");
                ctors = null;
            }
        }
        if (wanted != null)
        {
            // A listed name that bound nothing is only noted, so a misspelt, hidden or unsupported
            // member does not stop the run.
            foreach (var name in c.members!.Where(n => !found.Contains(n)))
                notes.Add($"{type.FullName}.{name}: not found or not bindable here");
        }
        string wrapName = c.scriptName + "Wrap";
        return new BoundClass(c, wrapName, baseType != null ? registered[baseType].scriptName + "Wrap" : null, props, methods, ctors);
    }

    static bool Hidden(MemberInfo m) => m.IsDefined(typeof(DonotWrapAttribute), true) || m.IsDefined(typeof(ObsoleteAttribute), true);

    /// <summary>
    /// With a member list, names such as ToString can be bound by listing them; without one, the
    /// names in objectMethods are left out.
    /// </summary>
    static bool Callable(MethodInfo m, HashSet<string>? wanted)
    {
        // Special names cover property accessors, event accessors and operators; the accessors
        // would otherwise duplicate the bound properties.
        if (m.IsSpecialName || m.IsGenericMethodDefinition || Hidden(m)) return false;
        // Drops names that generated source could not spell, such as the "<Clone>$" method of
        // records.
        if (!m.Name.All(ch => char.IsLetterOrDigit(ch) || ch == '_')) return false;
        if (wanted != null) return wanted.Contains(m.Name) && m.Name != "GetType";
        return !objectMethods.Contains(m.Name);
    }

    string WriteRegisters()
    {
        var sb = new StringBuilder();
        sb.Append(WrapWriter.Header);
        sb.Append("namespace Vyn;\n\n/// <summary>Every class and enumeration the scripts can reach, by module.</summary>\npublic static class Registers\n{\n");
        sb.Append("    public static void Register(nint env)\n    {\n        Native.jvm_reg_start(env);\n");
        // Tracks the open module block across both loops. Classes in A, A, B followed by an
        // enumeration in B give one block for A and one for B, which the enumeration joins. A
        // module that returns later in the list opens a new block.
        string? module = null;
        foreach (var b in bound)
        {
            if (b.entry.module != module)
            {
                if (module != null) sb.Append("        Native.jvm_reg_mod_end(env);\n");
                module = b.entry.module;
                sb.Append($"        Native.jvm_reg_mod_start(env, \"{module}\");\n");
            }
            sb.Append($"        {b.wrapName}.Register(env);\n");
        }
        foreach (var e in registration.enums)
        {
            if (e.module != module)
            {
                if (module != null) sb.Append("        Native.jvm_reg_mod_end(env);\n");
                module = e.module;
                sb.Append($"        Native.jvm_reg_mod_start(env, \"{module}\");\n");
            }
            sb.Append($"        RegHelper.RegisteEnum(env, typeof({Types.Name(e.type)}));\n");
        }
        // The loops close a block only when the module changes, so the last one is closed here; an
        // empty list opened none.
        if (module != null) sb.Append("        Native.jvm_reg_mod_end(env);\n");
        sb.Append("        Native.jvm_reg_end(env);\n    }\n}\n");
        return sb.ToString();
    }
}
