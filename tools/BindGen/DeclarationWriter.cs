using System;
using System.IO;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace BindGen;

/// <summary>Writes the script-side declarations of everything registered, for the script compiler: the host's
/// types with what may be missing, typed lookups by a class's type object, callbacks as function types.</summary>
public sealed partial class DeclarationWriter
{
    /// <summary>Which way a value crosses; a missing host value reaches a script as undefined from a member and as
    /// null in a callback's arguments, and a script may pass either.</summary>
    enum Flow { Result, CallbackArgument, FromScript }

    readonly Binder binder;
    readonly DocComment docs;

    public DeclarationWriter(Binder binder, DocComment docs)
    {
        this.binder = binder;
        this.docs = docs;
    }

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
            sb.Append(docs.For(e.type, "    "));
            sb.Append($"    enum {e.type.Name} {{\n");
            foreach (var f in e.type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst))
                sb.Append(docs.For(f, "        ")).Append($"        {f.Name} = {Convert.ToInt32(f.ConstantValue)},\n");
            sb.Append("    }\n");
        }
        if (module != null) sb.Append("}\n");
        WriteTemplateComponents(sb);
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
        string path = binder.ScriptPath(b.type)!;
        sb.Append(docs.For(b.type, "    "));
        sb.Append($"    class {b.entry.scriptName}{(baseType != null ? " extends " + binder.ScriptPath(baseType) : "")} {{\n");
        if (b.ctors != null)
        {
            foreach (var f in b.ctors)
            {
                if (f.member != null) sb.Append(docs.For(f.member, "        "));
                sb.Append($"        constructor({Params(f, null)});\n");
            }
        }
        else sb.Append("        protected constructor();\n");
        foreach (var p in b.properties)
        {
            string modifier = p.isStatic ? "static " : "";
            string got = Ts(p.type, Flow.Result), taken = Ts(p.type, Flow.FromScript);
            sb.Append(docs.For(p.member, "        "));
            if (!p.writable) sb.Append($"        {modifier}readonly {p.name}: {got};\n");
            else if (got == taken) sb.Append($"        {modifier}{p.name}: {got};\n");
            else sb.Append($"        {modifier}get {p.name}(): {got};\n        {modifier}set {p.name}(value: {taken});\n");
        }
        foreach (var m in b.methods)
        {
            foreach (var f in m.forms)
            {
                string modifier = m.isStatic ? "static " : "";
                sb.Append(docs.For(f.member!, "        "));
                if (TypedLookup(f) is { } token)
                {
                    string bound = Ts(f.result, Flow.Result, nullable: false);
                    string missing = Nullable(f.result) ? " | undefined" : "";
                    sb.Append($"        {modifier}{m.name}<T extends {bound}>({Params(f, token)}): T{missing};\n");
                }
                else sb.Append($"        {modifier}{m.name}({Params(f, null)}): {Result(f)};\n");
            }
        }
        sb.Append($"        static GetType(): Engine.TypeOf<{path}>;\n    }}\n");
    }

    /// <summary>A form that takes one type object and gives a registered class: given the type object of a subclass, it
    /// gives that subclass (typed component lookups).</summary>
    IParameterSymbol? TypedLookup(Form f)
    {
        if (f.result.IsValueType || binder.ScriptPath(f.result) == null) return null;
        var tokens = f.parameters.Where(p => p.RefKind == RefKind.None && Types.Name(p.Type) == "global::System.Type").ToList();
        return tokens.Count == 1 ? tokens[0] : null;
    }

    string Params(Form f, IParameterSymbol? token) => string.Join(", ", f.parameters.Select((p, i) =>
        $"{Identifier(p.Name, i)}: {(SymbolEqualityComparer.Default.Equals(p, token) ? "Engine.TypeOf<T>" : Ts(p.Type, Flow.FromScript))}"));

    static string Identifier(string? name, int i) =>
        string.IsNullOrEmpty(name) || name is "function" or "in" or "default" or "delete" or "new" ? "arg" + i : name!;

    /// <summary>Numeric out values come back in an array after the result.</summary>
    string Result(Form f)
    {
        bool numericOuts = f.parameters.Any(p => p.RefKind != RefKind.None && !binder.types.IsWrittenBack(p.Type));
        if (numericOuts) return "any[]";
        return Ts(f.result, Flow.Result);
    }

    static bool Nullable(ITypeSymbol t) => !t.IsValueType && t.NullableAnnotation == NullableAnnotation.Annotated;

    /// <summary>A callback's arguments flow the other way from the callback itself.</summary>
    static Flow Reverse(Flow flow) => flow == Flow.FromScript ? Flow.CallbackArgument : Flow.FromScript;

    /// <summary>The script type of a host type as it crosses in <paramref name="flow"/>; a host type that may be null
    /// adds what a missing value is on that way.</summary>
    string Ts(ITypeSymbol t, Flow flow, bool nullable = true)
    {
        string ts = Bare(t, flow);
        if (!nullable || !Nullable(t) || ts == "any") return ts;
        return ts + flow switch { Flow.Result => " | undefined", Flow.CallbackArgument => " | null", _ => " | null | undefined" };
    }

    string Bare(ITypeSymbol t, Flow flow)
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
            string held = $"HostArray<{Ts(item, Flow.Result)}>";
            if (flow != Flow.FromScript) return held;
            string element = Ts(item, Flow.FromScript);
            return $"{(element.Contains(" ") ? "(" + element + ")" : element)}[] | {held}";
        }
        if (binder.types.UIEventArguments(t) is { } listened)
        {
            // Scripts assign a listener, or nothing for no listener; what they read back is the host's event object.
            if (flow != Flow.FromScript) return "any";
            return $"(({string.Join(", ", listened.Select((a, i) => $"arg{i}: {Ts(a, Flow.CallbackArgument)}"))}) => void) | null | undefined";
        }
        if (Types.IsDelegate(t) && ((INamedTypeSymbol)t).DelegateInvokeMethod is { } invoke)
        {
            // A script function given to the host is called with host values and answers with a script value.
            var ps = invoke.Parameters.Select((p, i) => $"{Identifier(p.Name, i)}: {Ts(p.Type, Reverse(flow))}");
            return $"(({string.Join(", ", ps)}) => {Ts(invoke.ReturnType, flow == Flow.FromScript ? Flow.FromScript : Flow.Result)})";
        }
        return binder.ScriptPath(t) ?? "any";
    }
}
