using System.Reflection;
using System.Text;
using Engine;

namespace BindGen;

/// <summary>Writes the script-side declarations of everything registered, for the script compiler.</summary>
public sealed class DeclarationWriter
{
    readonly Generator gen;

    public DeclarationWriter(Generator gen) => this.gen = gen;

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append("// Written by tools/BindGen from tools/BindGen/bindings.txt; do not edit.\n");
        string? module = null;
        void Open(string m)
        {
            if (m == module) return;
            if (module != null) sb.Append("}\n");
            module = m;
            sb.Append($"\ndeclare namespace {m} {{\n");
        }
        foreach (var b in gen.Classes)
        {
            Open(b.entry.module);
            WriteClass(sb, b);
        }
        foreach (var e in gen.registration.enums)
        {
            Open(e.module);
            sb.Append($"    enum {e.type.Name} {{\n");
            foreach (var f in e.type.GetFields(BindingFlags.Public | BindingFlags.Static))
                sb.Append($"        {f.Name} = {Convert.ToInt32(f.GetValue(null))},\n");
            sb.Append("    }\n");
        }
        if (module != null) sb.Append("}\n");
        sb.Append('\n').Append(ScriptHost());
        return sb.ToString();
    }

    static string ScriptHost()
    {
        using var stream = typeof(DeclarationWriter).Assembly.GetManifestResourceStream("ScriptHost.d.ts")!;
        return new StreamReader(stream).ReadToEnd().ReplaceLineEndings("\n");
    }

    void WriteClass(StringBuilder sb, BoundClass b)
    {
        var baseType = gen.RegisteredBase(b.type);
        sb.Append($"    class {b.entry.scriptName}{(baseType != null ? " extends " + gen.ScriptPath(baseType) : "")} {{\n");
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

    string Params(Form f) => string.Join(", ", f.parameters.Select((p, i) =>
        $"{Identifier(p.Name, i)}: {Ts(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType, toScript: false)}"));

    static string Identifier(string? name, int i) => string.IsNullOrEmpty(name) || name is "function" or "in" or "default" or "delete" or "new" ? "arg" + i : name;

    /// <summary>Numeric out values come back in an array after the result.</summary>
    string Result(Form f)
    {
        bool numericOuts = f.parameters.Any(p => p.ParameterType.IsByRef && !Types.IsWrittenBack(p.ParameterType.GetElementType()!));
        if (numericOuts) return "any[]";
        return Ts(f.result, toScript: true);
    }

    /// <summary>The script type of a host type, as scripts get it (<paramref name="toScript"/>) or pass it.</summary>
    string Ts(Type t, bool toScript)
    {
        if (t == typeof(void)) return "void";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string)) return "string";
        if (t.IsEnum) return gen.EnumPath(t) ?? "number";
        if (t.IsPrimitive) return "number";
        if (t == typeof(Vector2)) return "Engine.Vector2";
        if (t == typeof(Vector3)) return "Engine.Vector3";
        var item = t.IsArray ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (item != null)
        {
            // A host array reaches scripts as a bound host object; a script may hand over a script array instead.
            string held = $"HostArray<{Ts(item, toScript: true)}>";
            return toScript ? held : $"{Ts(item, toScript: false)}[] | {held}";
        }
        if (typeof(Delegate).IsAssignableFrom(t) && t.GetMethod("Invoke") is { } invoke)
        {
            // A script function given to the host is called with host values and answers with a script value.
            var ps = invoke.GetParameters().Select((p, i) => $"{Identifier(p.Name, i)}: {Ts(p.ParameterType, !toScript)}");
            return $"(({string.Join(", ", ps)}) => {Ts(invoke.ReturnType, toScript)})";
        }
        return gen.ScriptPath(t) ?? "any";
    }
}
