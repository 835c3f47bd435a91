/*
 * Turns the parsed registration list into BoundClass records holding the properties, methods and
 * constructors that scripts get. The constructor does all the work: it indexes the listed classes
 * and enums, then runs Collect on each class in list order. Collect walks up the inheritance chain
 * to the nearest registered base, whose own binding supplies the rest. Problems are added to
 * faults and binding goes on, so callers should read faults as well as Classes. ScriptPath and
 * EnumPath answer from the same indexes for the code that writes the output.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace BindGen;

/// <summary>The registration list resolved against the host's symbols: what each registered class binds.
/// Members keep their declaration order, so the output depends only on the list and the host's source.</summary>
public sealed class Binder
{
    /// <summary>
    /// Left out when a class is listed without members; a member list can still ask for them,
    /// except GetType.
    /// </summary>
    static readonly HashSet<string> objectMethods = new HashSet<string> { "Equals", "GetHashCode", "GetType", "ToString", "Finalize", "MemberwiseClone" };

    public readonly Compilation compilation;
    public readonly Registration registration;
    public readonly Types types;
    /// <summary>
    /// The same list object as the registration's, so parsing faults and those found here end up
    /// together.
    /// </summary>
    public readonly List<ListFault> faults;
    readonly Dictionary<ITypeSymbol, ClassEntry> registered = new Dictionary<ITypeSymbol, ClassEntry>(SymbolEqualityComparer.Default);
    readonly Dictionary<ITypeSymbol, EnumEntry> enums = new Dictionary<ITypeSymbol, EnumEntry>(SymbolEqualityComparer.Default);
    readonly List<BoundClass> bound = new List<BoundClass>();

    public Binder(string listText, Compilation compilation)
    {
        this.compilation = compilation;
        types = new Types(compilation);
        registration = Registration.Parse(listText, compilation);
        faults = registration.faults;
        // Every class is indexed before any is collected, because a base may be listed after the
        // class that derives from it.
        foreach (var c in registration.classes)
        {
            if (registered.ContainsKey(c.type)) faults.Add(new ListFault(c.line, c.type.ToDisplayString() + " is listed twice"));
            else registered.Add(c.type, c);
        }
        foreach (var e in registration.enums)
        {
            // A repeated enum keeps its first entry and, unlike a repeated class, raises no fault.
            if (!enums.ContainsKey(e.type)) enums.Add(e.type, e);
        }
        var wrapNames = new HashSet<string>();
        // List order decides which of two classes with the same wrap name is kept: the earlier one
        // is bound, the later one becomes a fault.
        foreach (var c in registered.Values.OrderBy(c => c.line))
        {
            var b = Collect(c);
            if (!wrapNames.Add(b.wrapName)) faults.Add(new ListFault(c.line, "two classes would share the binding " + b.wrapName));
            else bound.Add(b);
        }
    }

    public IReadOnlyList<BoundClass> Classes => bound;

    public string? ScriptPath(ITypeSymbol t) => registered.TryGetValue(t, out var c) ? c.module + "." + c.scriptName : null;

    public string? EnumPath(ITypeSymbol t) => enums.TryGetValue(t, out var e) ? e.module + "." + e.type.Name : null;

    /// <summary>The nearest base that is registered too; the script class inherits its members.</summary>
    public INamedTypeSymbol? RegisteredBase(INamedTypeSymbol t)
    {
        // Starts above t, so a registered class is never its own base.
        for (var b = t.BaseType; b != null; b = b.BaseType)
        {
            if (registered.ContainsKey(b)) return b;
        }
        return null;
    }

    BoundClass Collect(ClassEntry c)
    {
        var type = c.type;
        var baseType = RegisteredBase(type);
        var levels = new List<INamedTypeSymbol>();
        // With A : B : C and only A and C registered, the levels are A and B: B's members are
        // folded into A, and C's come through its own binding.
        for (var t = type; t != null && !SymbolEqualityComparer.Default.Equals(t, baseType)
             && t.SpecialType != SpecialType.System_Object && t.SpecialType != SpecialType.System_ValueType; t = t.BaseType)
            levels.Add(t);

        // Null means that no members were listed and all that can be bound are wanted.
        var wanted = c.members != null ? new HashSet<string>(c.members) : null;
        var found = new HashSet<string>();
        var props = new List<BoundProperty>();
        var methods = new List<BoundMethod>();
        // Name and whether static, shared by properties and methods. Levels run from the most
        // derived up, so the first to claim a name hides the same name further up.
        var used = new HashSet<(string, bool)>();

        bool Wanted(ISymbol m) => (wanted == null || wanted.Contains(m.Name)) && !types.Hidden(m);

        foreach (var level in levels)
        {
            // Within a level, fields come before properties.
            var members = level.GetMembers().OfType<IFieldSymbol>().Cast<ISymbol>().Concat(level.GetMembers().OfType<IPropertySymbol>());
            foreach (var m in members)
            {
                if (!Wanted(m)) continue;
                var p = BoundProperty.From(m, types);
                if (p == null || !types.Supported(p.type)) continue;
                if (c.readOnly.Contains(p.name)) p = p with { writable = false };
                // Claimed only after the type check, so an unsupported member does not hide a
                // usable one in a base.
                if (!used.Add((p.name, p.isStatic))) continue;
                found.Add(p.name);
                props.Add(p);
            }
        }
        foreach (var level in levels)
        {
            foreach (var group in level.GetMembers().OfType<IMethodSymbol>().Where(m => Callable(m, wanted)).GroupBy(m => (m.Name, m.IsStatic)))
            {
                // One level supplies all overloads of a name; it claims the name even if none of
                // its forms turns out to be supported.
                if (!used.Add(group.Key)) continue;
                var forms = group.Select(m => new Form(m.Parameters, m.ReturnType, m)).Where(types.FormSupported).ToList();
                if (forms.Count == 0) continue;
                found.Add(group.Key.Name);
                methods.Add(new BoundMethod(group.Key.Name, group.Key.IsStatic, forms, forms.All(f => types.AnswersWhenDestroyed(f.member!))));
            }
        }
        if (c.members != null)
        {
            // Own classes keep the order of their list.
            var rank = c.members.ToList();
            // The sort is stable, so a static and an instance member of the same name keep their
            // order.
            props = props.OrderBy(p => rank.IndexOf(p.name)).ToList();
            methods = methods.OrderBy(m => rank.IndexOf(m.name)).ToList();
        }
        // Stays null when scripts cannot construct the type.
        List<Form>? ctors = null;
        if (c.constructible && !type.IsAbstract && !type.IsStatic)
        {
            // A structure's implicit zero constructor is the zero-value form below, not a constructor of its own.
            ctors = type.InstanceConstructors
                .Where(m => m.DeclaredAccessibility == Accessibility.Public && !types.Hidden(m) && !(type.IsValueType && m.IsImplicitlyDeclared))
                .Select(m => new Form(m.Parameters, type, m)).Where(types.FormSupported).ToList();
            // A structure declaring only a constructor with two parameters gets two forms, the
            // empty one first. The null member marks the zero value; a usable parameterless
            // constructor of its own takes its place.
            if (type.IsValueType && ctors.All(f => f.parameters.Length != 0)) ctors.Insert(0, new Form(ImmutableArray<IParameterSymbol>.Empty, type, null));
            // Only classes get here, since a structure has at least the zero-value form.
            if (ctors.Count == 0)
            {
                faults.Add(new ListFault(c.line, type.ToDisplayString() + " has no public constructor scripts can call"));
                ctors = null;
            }
        }
        if (c.members != null)
        {
            // Catches misspelled names as well as members dropped above for their type, access or
            // signature.
            foreach (var name in c.members.Where(n => !found.Contains(n)))
                faults.Add(new ListFault(c.line, $"{type.ToDisplayString()}.{name}: no such public member, or none that can cross to scripts"));
        }
        string wrapName = c.scriptName + "Wrap";
        return new BoundClass(c, wrapName, baseType != null ? registered[baseType].scriptName + "Wrap" : null, props, methods, ctors);
    }

    bool Callable(IMethodSymbol m, HashSet<string>? wanted)
    {
        // Ordinary methods only, which leaves out property accessors, operators and constructors.
        if (m.DeclaredAccessibility != Accessibility.Public || m.MethodKind != MethodKind.Ordinary || m.IsGenericMethod || types.Hidden(m)) return false;
        if (!m.Name.All(ch => char.IsLetterOrDigit(ch) || ch == '_')) return false;
        if (wanted != null) return wanted.Contains(m.Name) && m.Name != "GetType";
        return !objectMethods.Contains(m.Name);
    }
}
