using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace BindGen;

public sealed partial class DeclarationWriter
{
    const string TemplatesModule = "Templates";

    /// <summary>The component types an object template can name but no script can reach (layouts, the content sizer
    /// and the like), as interfaces of what a template sets on them. Interfaces only, so that a script cannot make,
    /// call or look one up by them.</summary>
    void WriteTemplateComponents(StringBuilder sb)
    {
        var component = binder.compilation.GetTypeByMetadataName("Engine.Component");
        if (component == null) return;
        var unbound = new[] { binder.compilation.Assembly, component.ContainingAssembly }
            .Distinct<IAssemblySymbol>(SymbolEqualityComparer.Default)
            .SelectMany(a => AllTypes(a.GlobalNamespace))
            .Where(t => IsComponent(t, component) && binder.ScriptPath(t) == null)
            .OrderBy(t => t.ToDisplayString(), System.StringComparer.Ordinal)
            .ToList();
        if (unbound.Count == 0) return;
        // A bare name two of them share would merge their interfaces, so those keep their full names.
        var shared = new HashSet<string>(unbound.GroupBy(t => t.Name).Where(g => g.Count() > 1).Select(g => g.Key));
        var declared = new Dictionary<ITypeSymbol, string>(SymbolEqualityComparer.Default);
        foreach (var t in unbound) declared[t] = shared.Contains(t.Name) ? t.ToDisplayString().Replace('.', '_') : t.Name;
        sb.Append("\n/** Components that object templates name by \"type\" and scripts cannot reach: what a template sets on each.\n");
        sb.Append(" * Types to read about only; nothing here can be made, called or looked up from a script. */\n");
        sb.Append($"declare namespace {TemplatesModule} {{\n");
        foreach (var t in unbound) WriteTemplateComponent(sb, t, declared);
        sb.Append("}\n");
    }

    void WriteTemplateComponent(StringBuilder sb, INamedTypeSymbol type, Dictionary<ITypeSymbol, string> declared)
    {
        var levels = new List<INamedTypeSymbol>();
        string? extends = null;
        for (var b = type; b != null; b = b.BaseType)
        {
            if (!SymbolEqualityComparer.Default.Equals(b, type))
            {
                if (binder.ScriptPath(b) is { } bound) { extends = bound; break; }
                if (declared.TryGetValue(b, out var name)) { extends = TemplatesModule + "." + name; break; }
            }
            levels.Add(b);
        }
        string note = $"In a template: \"type\": \"{type.ToDisplayString()}\"{(type.IsAbstract ? " (a base of others; not itself a component to add)" : "")}.";
        sb.Append(docs.For(type, "    ", note));
        sb.Append($"    interface {declared[type]}{(extends != null ? " extends " + extends : "")} {{\n");
        var members = levels.AsEnumerable().Reverse().SelectMany(l => l.GetMembers())
            .Select(m => (symbol: m, set: TemplateSets(m))).Where(m => m.set != null).ToList();
        for (int i = 0; i < members.Count; i++)
        {
            var (m, set) = members[i];
            // The most derived declaration of a name is the one a template reaches.
            if (members.FindLastIndex(o => o.symbol.Name == m.Name) != i) continue;
            sb.Append(docs.For(m, "        "));
            sb.Append($"        {(set!.Value.filledInPlace ? "readonly " : "")}{m.Name}: {TemplateValue(set.Value.type, declared)};\n");
        }
        sb.Append("    }\n");
    }

    /// <summary>A public instance field or property a template writes, or a read-only list it fills in place; callbacks
    /// are never set by templates.</summary>
    (ITypeSymbol type, bool filledInPlace)? TemplateSets(ISymbol m)
    {
        if (m.IsStatic || m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared) return null;
        (ITypeSymbol type, bool writable)? found = m switch
        {
            IFieldSymbol f when !f.IsConst && !f.GetAttributes().Any(a => a.AttributeClass?.Name == "NonSerializedAttribute")
                => (f.Type, !f.IsReadOnly),
            IPropertySymbol p when !p.IsIndexer && p.GetMethod is { DeclaredAccessibility: Accessibility.Public }
                => (p.Type, p.SetMethod is { DeclaredAccessibility: Accessibility.Public }),
            _ => null,
        };
        if (found is not { } f2 || Types.IsDelegate(f2.type) || binder.types.UIEventArguments(f2.type) != null) return null;
        if (f2.writable) return (f2.type, false);
        return binder.types.ListItem(f2.type) != null ? (f2.type, true) : null;
    }

    /// <summary>An enumeration scripts do not have is written by its names in a template, so it is declared as them;
    /// another template-only component is declared here.</summary>
    string TemplateValue(ITypeSymbol t, Dictionary<ITypeSymbol, string> declared)
    {
        if (declared.TryGetValue(t, out var component)) return $"{TemplatesModule}.{component} | undefined";
        if (Types.IsEnum(t) && binder.EnumPath(t) == null)
        {
            var names = t.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst).Select(f => $"\"{f.Name}\"").ToList();
            return names.Count > 0 ? string.Join(" | ", names) : "number";
        }
        return Ts(t, Flow.Result);
    }

    static bool IsComponent(INamedTypeSymbol t, INamedTypeSymbol component)
    {
        if (t.IsGenericType || !IsPublic(t)) return false;
        for (var b = t.BaseType; b != null; b = b.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(b, component)) return true;
        }
        return false;
    }

    static bool IsPublic(INamedTypeSymbol t)
    {
        for (var c = t; c != null; c = c.ContainingType)
        {
            if (c.DeclaredAccessibility != Accessibility.Public) return false;
        }
        return true;
    }

    static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers()) yield return t;
        foreach (var inner in ns.GetNamespaceMembers())
        {
            foreach (var t in AllTypes(inner)) yield return t;
        }
    }
}
