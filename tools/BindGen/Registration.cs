/*
 * Parses the line-based registration list into typed entries, resolving each type name by
 * reflection as it goes. Parse walks the lines and hands class lines to ParseClass; both use Find
 * for the types. Malformed lines and unknown types throw a FormatException that carries the line
 * number.
 */
using System.Reflection;

namespace BindGen;

/// <summary>One registered class as the list names it.</summary>
/// <summary>One registered class as the list names it; <paramref name="readOnly"/> holds the listed properties that
/// scripts may only read, whatever setter the host has.</summary>
public sealed record ClassEntry(string module, Type type, string scriptName, bool constructible, IReadOnlyList<string>? members,
    IReadOnlySet<string> readOnly);

public sealed record EnumEntry(string module, Type type);

/// <summary>The parsed registration list: classes by module in order, then enumerations.</summary>
public sealed class Registration
{
    public readonly List<ClassEntry> classes = new();
    public readonly List<EnumEntry> enums = new();

    public static Registration Parse(string text, IReadOnlyList<Assembly> assemblies)
    {
        var reg = new Registration();
        string? module = null;
        int lineNo = 0;
        // Blank and comment lines are counted too, so the number in an error matches the text;
        // Trim also removes the carriage return of Windows line ends.
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] words = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            string rest = words.Length > 1 ? words[1].Trim() : "";
            switch (words[0])
            {
                case "module":
                    // Applies to the class lines that follow until the next module line. Enum
                    // lines name their own module and ignore this one.
                    module = rest;
                    break;
                case "class":
                    if (module == null) throw new FormatException($"line {lineNo}: a class outside any module");
                    reg.classes.Add(ParseClass(module, rest, assemblies, lineNo));
                    break;
                case "enum":
                    var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2) throw new FormatException($"line {lineNo}: enum MODULE TYPE");
                    var type = Find(parts[1], assemblies, lineNo);
                    if (!type.IsEnum) throw new FormatException($"line {lineNo}: {parts[1]} is no enumeration");
                    reg.enums.Add(new EnumEntry(parts[0], type));
                    break;
                default:
                    throw new FormatException($"line {lineNo}: unknown word {words[0]}");
            }
        }
        return reg;
    }

    /// <summary>
    /// For "Engine.Vector2 new as Vec: x, y(r)" the part after the colon gives members x and y with
    /// y read-only, and the part before it gives the type, constructible, and the script name Vec.
    /// </summary>
    static ClassEntry ParseClass(string module, string rest, IReadOnlyList<Assembly> assemblies, int lineNo)
    {
        // Null means no colon and so no filter: Collect then takes the public members it can bind.
        // A colon with nothing after it gives an empty list, which binds no properties or methods.
        List<string>? members = null;
        var readOnly = new HashSet<string>();
        int colon = rest.IndexOf(':');
        if (colon >= 0)
        {
            members = new List<string>();
            foreach (var item in rest[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // Items arrive trimmed, so only one that carried the mark comes out shorter, and
                // the next line relies on that. "y (r)" works as well as "y(r)".
                string member = item.EndsWith("(r)") ? item[..^3].TrimEnd() : item;
                if (member.Length < item.Length) readOnly.Add(member);
                members.Add(member);
            }
            rest = rest[..colon];
        }
        var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var type = Find(words[0], assemblies, lineNo);
        string name = type.Name;
        bool constructible = false;
        // The options may come in either order. An "as" in last place has no name to take and is
        // reported as unexpected.
        for (int i = 1; i < words.Length; i++)
        {
            if (words[i] == "new") constructible = true;
            else if (words[i] == "as" && i + 1 < words.Length) name = words[++i];
            else throw new FormatException($"line {lineNo}: unexpected {words[i]}");
        }
        return new ClassEntry(module, type, name, constructible, members, readOnly);
    }

    /// <summary>
    /// Needs the full name with namespace, in exact case. The first assembly in the given order
    /// that has the type wins.
    /// </summary>
    static Type Find(string fullName, IReadOnlyList<Assembly> assemblies, int lineNo)
    {
        foreach (var asm in assemblies)
        {
            if (asm.GetType(fullName) is { } t) return t;
        }
        throw new FormatException($"line {lineNo}: no type {fullName}");
    }
}
