/*
 * Reads the text list of what scripts may reach and resolves each named type against the
 * compilation. Parse goes line by line and remembers the current module for class lines, while an
 * enum line names its module itself. ParseClass and Find return null after recording what is
 * wrong, so a bad line is missing from the results and parsing goes on. Callers therefore have to
 * look at faults before relying on classes and enums.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace BindGen;

/// <summary>One registered class as the list names it; <paramref name="readOnly"/> holds the listed properties that
/// scripts may only read, whatever setter the host has.</summary>
public sealed record ClassEntry(string module, INamedTypeSymbol type, string scriptName, bool constructible, IReadOnlyList<string>? members,
    ISet<string> readOnly, int line);

public sealed record EnumEntry(string module, INamedTypeSymbol type);

/// <summary>A fault of the list, at its 1-based line.</summary>
public sealed record ListFault(int line, string message);

/// <summary>The parsed registration list: classes by module in order, then enumerations.</summary>
public sealed class Registration
{
    public readonly List<ClassEntry> classes = new List<ClassEntry>();
    /// <summary>
    /// In list order. The writers open a module block whenever the module differs from the entry
    /// before, so enums listed for modules A, B, A give three blocks.
    /// </summary>
    public readonly List<EnumEntry> enums = new List<EnumEntry>();
    public readonly List<ListFault> faults = new List<ListFault>();

    public static Registration Parse(string text, Compilation compilation)
    {
        var reg = new Registration();
        // Holds from one module line to the next; null until the first, which makes a class before
        // it a fault.
        string? module = null;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines and # comments are skipped, so that faults point at the
            // real line.
            lineNo++;
            // Also drops the carriage return that splitting on \n leaves in a CRLF text.
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("#")) continue;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line.Substring(0, space);
            string rest = space < 0 ? "" : line.Substring(space + 1).Trim();
            switch (word)
            {
                case "module":
                    module = rest;
                    break;
                case "class":
                    // A null from ParseClass needs no fault here, as it has already been recorded.
                    if (module == null) reg.faults.Add(new ListFault(lineNo, "a class outside any module"));
                    else if (reg.ParseClass(module, rest, compilation, lineNo) is { } entry) reg.classes.Add(entry);
                    break;
                case "enum":
                    var parts = Words(rest);
                    if (parts.Length != 2) reg.faults.Add(new ListFault(lineNo, "enum MODULE TYPE"));
                    else if (reg.Find(parts[1], compilation, lineNo) is { } type)
                    {
                        if (type.TypeKind != TypeKind.Enum) reg.faults.Add(new ListFault(lineNo, parts[1] + " is no enumeration"));
                        else reg.enums.Add(new EnumEntry(parts[0], type));
                    }
                    break;
                default:
                    reg.faults.Add(new ListFault(lineNo, "unknown word " + word));
                    break;
            }
        }
        return reg;
    }

    static string[] Words(string s) => s.Split(new[] { ' ' }, System.StringSplitOptions.RemoveEmptyEntries);

    ClassEntry? ParseClass(string module, string rest, Compilation compilation, int lineNo)
    {
        // Stays null when the line has no colon, which is distinct from the empty list that a
        // colon with nothing after it gives.
        List<string>? members = null;
        var readOnly = new HashSet<string>();
        int colon = rest.IndexOf(':');
        if (colon >= 0)
        {
            members = new List<string>();
            foreach (var raw in rest.Substring(colon + 1).Split(','))
            {
                string item = raw.Trim();
                if (item.Length == 0) continue;
                // "(r)" marks a property as read-only: "size (r)" loses three characters and the
                // space before them, giving "size". The shorter length then tells that the mark
                // was there, and the bare name goes into both collections.
                string member = item.EndsWith("(r)") ? item.Substring(0, item.Length - 3).TrimEnd() : item;
                if (member.Length < item.Length) readOnly.Add(member);
                members.Add(member);
            }
            // Only the part before the colon is left for the type and its options.
            rest = rest.Substring(0, colon);
        }
        var words = Words(rest);
        if (words.Length == 0)
        {
            faults.Add(new ListFault(lineNo, "class TYPE"));
            return null;
        }
        var type = Find(words[0], compilation, lineNo);
        if (type == null) return null;
        string name = type.Name;
        bool constructible = false;
        // The options may come in any order: "Engine.Camera as Cam new" gives the script name Cam
        // and a constructible class. "as" also consumes the word after it; as the last word it has
        // no name to take and is reported as unexpected, which drops the whole class.
        for (int i = 1; i < words.Length; i++)
        {
            if (words[i] == "new") constructible = true;
            else if (words[i] == "as" && i + 1 < words.Length) name = words[++i];
            else
            {
                faults.Add(new ListFault(lineNo, "unexpected " + words[i]));
                return null;
            }
        }
        return new ClassEntry(module, type, name, constructible, members, readOnly, lineNo);
    }

    INamedTypeSymbol? Find(string fullName, Compilation compilation, int lineNo)
    {
        // Takes metadata names, so a nested type is written Outer+Inner. A type that exists but
        // isn't public gets the same fault as an unknown one.
        if (compilation.GetTypeByMetadataName(fullName) is { } t && t.DeclaredAccessibility == Accessibility.Public) return t;
        faults.Add(new ListFault(lineNo, "no type " + fullName));
        return null;
    }
}
