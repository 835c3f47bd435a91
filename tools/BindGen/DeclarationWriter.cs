using System;
using System.IO;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace BindGen;

/// <summary>Writes the script-side declarations of everything registered, for the script compiler.</summary>
public sealed class DeclarationWriter
{
    readonly Binder binder;

    public DeclarationWriter(Binder binder) => this.binder = binder;

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append("// Written by the host's build from tools/BindGen/bindings.txt; do not edit.\n");
        string? module = null;
        void Open(string m)
        {
            if (m == module) return;
            if (module != null) sb.Append("}\n");
            module = m;
            sb.Append($"\ndeclare namespace {m} {{\n");
        }
        foreach (var b in binder.Classes)
        {
            Open(b.entry.module);
            WriteClass(sb, b);
        }
        foreach (var e in binder.registration.enums)
        {
            Open(e.module);
            sb.Append($"    enum {e.type.Name} {{\n");
            foreach (var f in e.type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst))
                sb.Append($"        {f.Name} = {Convert.ToInt32(f.ConstantValue)},\n");
            sb.Append("    }\n");
        }
        if (module != null) sb.Append("}\n");
        sb.Append('\n').Append(ScriptHost());
        return sb.ToString();
    }

    static string ScriptHost()
    {
        using var stream = typeof(DeclarationWriter).Assembly.GetManifestResourceStream("ScriptHost.d.ts")!;
        return new StreamReader(stream).ReadToEnd().Replace("\r\n", "\n");
    }

    void WriteClass(StringBuilder sb, BoundClass b)
    {
        var baseType = binder.RegisteredBase(b.type);
        sb.Append($"    class {b.entry.scriptName}{(baseType != null ? " extends " + binder.ScriptPath(baseType) : "")} {{\n");
        if (b.ctors != null)
        {
            foreach (var f in b.ctors) sb.Append($"        constructor({Params(f)});\n");
        }
        else sb.Append("        protected constructor();\n");
        foreach (var p in b.properties)
        {
            string modifier = p.isStatic ? "static " : "";
            string got = Ts(p.type, toScript: true), taken = Ts(p.type, toScript: false);
            if (!p.writable) sb.Append($"        {modifier}readonly {p.name}: {got};\n");
            else if (got == taken) sb.Append($"        {modifier}{p.name}: {got};\n");
            else sb.Append($"        {modifier}get {p.name}(): {got};\n        {modifier}set {p.name}(value: {taken});\n");
        }
        foreach (var m in b.methods)
        {
            foreach (var f in m.forms) sb.Append($"        {(m.isStatic ? "static " : "")}{m.name}({Params(f)}): {Result(f)};\n");
        }
        sb.Append("        static GetType(): any;\n    }\n");
    }

    string Params(Form f) => string.Join(", ", f.parameters.Select((p, i) => $"{Identifier(p.Name, i)}: {Ts(p.Type, toScript: false)}"));

    static string Identifier(string? name, int i) =>
        string.IsNullOrEmpty(name) || name is "function" or "in" or "default" or "delete" or "new" ? "arg" + i : name!;

    /// <summary>Numeric out values come back in an array after the result.</summary>
    string Result(Form f)
    {
        bool numericOuts = f.parameters.Any(p => p.RefKind != RefKind.None && !binder.types.IsWrittenBack(p.Type));
        if (numericOuts) return "any[]";
        return Ts(f.result, toScript: true);
    }

    /// <summary>The script type of a host type, as scripts get it (<paramref name="toScript"/>) or pass it.</summary>
    string Ts(ITypeSymbol t, bool toScript)
    {
        if (Types.IsVoid(t)) return "void";
        if (t.SpecialType == SpecialType.System_Boolean) return "boolean";
        if (t.SpecialType == SpecialType.System_String) return "string";
        if (Types.IsEnum(t)) return binder.EnumPath(t) ?? "number";
        if (Types.IsPrimitive(t)) return "number";
        if (binder.types.IsVector2(t)) return "Engine.Vector2";
        if (binder.types.IsVector3(t)) return "Engine.Vector3";
        var item = t is IArrayTypeSymbol a ? a.ElementType : binder.types.ListItem(t);
        if (item != null)
        {
            // A host array reaches scripts as a bound host object; a script may hand over a script array instead.
            string held = $"HostArray<{Ts(item, toScript: true)}>";
            return toScript ? held : $"{Ts(item, toScript: false)}[] | {held}";
        }
        if (Types.IsDelegate(t) && ((INamedTypeSymbol)t).DelegateInvokeMethod is { } invoke)
        {
            // A script function given to the host is called with host values and answers with a script value.
            var ps = invoke.Parameters.Select((p, i) => $"{Identifier(p.Name, i)}: {Ts(p.Type, !toScript)}");
            return $"(({string.Join(", ", ps)}) => {Ts(invoke.ReturnType, toScript)})";
        }
        return binder.ScriptPath(t) ?? "any";
    }
}
