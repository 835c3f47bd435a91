/*
 * Builds the generated C# sources in memory, as a map from file name to content. Files makes one
 * source per bound class through WrapWriter, then adds the registration sequence from Registers
 * and the description of the API from ScriptApi, which embeds the text DeclarationWriter produces.
 * Registers and ScriptApi both go through the binder's classes first and the enumerations after,
 * in the order the binder holds them.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;

namespace BindGen;

/// <summary>The files of the whole registration besides the binding classes: the registration order, and what was
/// registered with the script declarations, for the tests and the content build.</summary>
public sealed class SourceWriter
{
    readonly Binder binder;
    readonly DocComment docs;

    public SourceWriter(Binder binder, DocComment docs)
    {
        this.binder = binder;
        this.docs = docs;
    }

    /// <summary>File name to content, for every generated file.</summary>
    public SortedDictionary<string, string> Files()
    {
        // Ordinal order keeps the sequence of files the same under any culture.
        var files = new SortedDictionary<string, string>(System.StringComparer.Ordinal);
        var wraps = new WrapWriter(binder.types);
        // The wrap name is the key, so it has to be unique among the classes; a second one would
        // replace the first.
        foreach (var b in binder.Classes) files[b.wrapName + ".g.cs"] = wraps.Write(b);
        files["Registers.g.cs"] = Registers();
        files["ScriptApi.g.cs"] = ScriptApi(new DeclarationWriter(binder, docs).Write());
        return files;
    }

    string Registers()
    {
        var sb = new StringBuilder();
        sb.Append(WrapWriter.Header);
        sb.Append("namespace Vyn;\n\n/// <summary>Every class and enumeration the scripts can reach, by module.</summary>\npublic static class Registers\n{\n");
        sb.Append("    public static void Register(nint env)\n    {\n        Native.jvm_reg_start(env);\n");
        // Shared by both loops through Open, so an enumeration in the module of the last class
        // joins the block already open. With a class in A, a class in B and an enumeration in B,
        // the output starts A, ends it, starts B once and ends it after the enumeration.
        string? module = null;
        void Open(string m)
        {
            if (m == module) return;
            if (module != null) sb.Append("        Native.jvm_reg_mod_end(env);\n");
            module = m;
            sb.Append($"        Native.jvm_reg_mod_start(env, \"{module}\");\n");
        }
        foreach (var b in binder.Classes)
        {
            Open(b.entry.module);
            sb.Append($"        {b.wrapName}.Register(env);\n");
        }
        foreach (var e in binder.registration.enums)
        {
            Open(e.module);
            sb.Append($"        RegHelper.RegisteEnum(env, typeof({Types.Name(e.type)}));\n");
        }
        // Open closes a module only when another follows, so the last one is closed here; with
        // nothing registered there is none to close.
        if (module != null) sb.Append("        Native.jvm_reg_mod_end(env);\n");
        sb.Append("        Native.jvm_reg_end(env);\n    }\n}\n");
        return sb.ToString();
    }

    string ScriptApi(string declarations)
    {
        var sb = new StringBuilder();
        sb.Append(WrapWriter.Header);
        sb.Append("namespace Vyn;\n\ninternal static partial class ScriptApi\n{\n");
        // In a verbatim string a quote is the only character that needs escaping, by doubling it;
        // backslashes and line breaks of the declarations stand as they are.
        sb.Append("    internal const string Declarations = @\"").Append(declarations.Replace("\"", "\"\"")).Append("\";\n\n");
        // The generated code calls the constructors of Class, Property, Method and Enumeration
        // without declaring them, so the arguments written below must keep to their parameter
        // order.
        sb.Append("    internal static Class[] Classes() => new Class[]\n    {\n");
        foreach (var b in binder.Classes)
        {
            var props = b.properties.Select(p => $"new Property(\"{p.name}\", {Bool(p.isStatic)}, {Bool(p.writable)})");
            // One entry per method name, however many forms it has.
            var methods = b.methods.Select(m => $"new Method(\"{m.name}\", {Bool(m.isStatic)})");
            // The flag rests on the same test of ctors by which DeclarationWriter chooses between
            // public constructors and a protected one.
            sb.Append($"        new Class(\"{b.entry.module}\", \"{b.entry.scriptName}\", typeof({Types.Name(b.type)}), {Bool(b.ctors != null)},\n");
            sb.Append($"            new Property[] {{ {string.Join(", ", props)} }},\n");
            sb.Append($"            new Method[] {{ {string.Join(", ", methods)} }}),\n");
        }
        sb.Append("    };\n\n    internal static Enumeration[] Enumerations() => new Enumeration[]\n    {\n");
        foreach (var e in binder.registration.enums)
            sb.Append($"        new Enumeration(\"{e.module}\", typeof({Types.Name(e.type)})),\n");
        sb.Append("    };\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// C# keywords are lower case, whereas bool.ToString() would give "True" and "False".
    /// </summary>
    static string Bool(bool b) => b ? "true" : "false";
}
