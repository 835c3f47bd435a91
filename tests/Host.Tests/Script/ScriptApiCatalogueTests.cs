/*
 * Holds a text catalogue of script classes against what is really bound. Two tests compare it with
 * the registration data from ScriptApi.Classes(), and a third runs script code in a ScriptFixture
 * to see what scripts meet. Catalogue() reads the file afresh for each of these, and a listed
 * class that is not registered is passed over. The last test needs no catalogue and fixes what
 * assigning to a read-only property does.
 */
using Vyn;

namespace Host.Tests.Script;

/// <summary>The host's own classes reach the scripts exactly as ScriptApiCatalogue.txt lists them: their module
/// and order, whether scripts may construct them, and every member with its read-only mark.</summary>
public class ScriptApiCatalogueTests
{
    sealed record Member(string name, bool readOnly);

    /// <summary>
    /// One class line, its cells in file order: name, yes or no for constructible, static
    /// functions, static properties, methods, properties. The module comes from the heading above,
    /// not from a cell.
    /// </summary>
    sealed record Row(string module, string name, bool constructible, string[] staticFunctions, Member[] staticProperties,
        string[] methods, Member[] properties);

    static string Root => Repository.Root;

    static List<Row> Catalogue()
    {
        var rows = new List<Row>();
        string module = "";
        foreach (var raw in File.ReadLines(Path.Combine(Root, "tests", "Host.Tests", "Script", "ScriptApiCatalogue.txt")))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // A module line holds for the class lines below it until the next one.
            if (line.StartsWith("module ")) { module = line["module ".Length..]; continue; }
            var cells = line.Split('|').Select(c => c.Trim()).ToArray();
            string[] Names(string cell) => cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A trailing (r) marks a read-only property: "MaxTime (r)" loses three characters and
            // the space before them and becomes MaxTime with readOnly true. An empty cell gives an
            // empty array.
            Member[] Members(string cell) => Names(cell).Select(n => n.EndsWith("(r)") ? new Member(n[..^3].TrimEnd(), true) : new Member(n, false)).ToArray();
            rows.Add(new Row(module, cells[0], cells[1] == "yes", Names(cells[2]), Members(cells[3]), Names(cells[4]), Members(cells[5])));
        }
        return rows;
    }

    static bool Own(Type t) => t.Namespace is { } ns && (ns.StartsWith("Host") || ns == "game" || ns == "Vyn");

    static List<ScriptApi.Class> OwnClasses() => ScriptApi.Classes().Where(c => Own(c.type)).ToList();

    [Fact]
    public void Own_classes_are_registered_in_their_catalogue_module_and_order()
    {
        var catalogue = Catalogue();
        var registered = OwnClasses().Select(c => (c.module, c.name)).ToList();
        var unlisted = registered.Where(c => !catalogue.Any(r => (r.module, r.name) == c)).ToList();
        Assert.Empty(unlisted);
        // The catalogue cut down to the registered classes gives the order wanted. With A, B, C
        // listed and C, A registered, A, C is expected and the test fails.
        var expected = catalogue.Select(r => (r.module, r.name)).Where(registered.Contains).ToList();
        Assert.Equal(expected, registered);
    }

    [Fact]
    public void Own_classes_bind_the_members_the_catalogue_lists_and_no_others()
    {
        var faults = new List<string>();
        foreach (var row in Catalogue())
        {
            var c = OwnClasses().FirstOrDefault(b => b.name == row.name);
            if (c == null) continue;
            void Same(string what, IEnumerable<string> listed, IEnumerable<string> bound)
            {
                // Both sides are sorted, so the order of members does not count, but a name listed
                // once and bound twice does.
                var l = listed.Order().ToList();
                var b = bound.Order().ToList();
                if (!l.SequenceEqual(b)) faults.Add($"{row.name} {what}: listed [{string.Join(", ", l)}], bound [{string.Join(", ", b)}]");
            }
            Same("static functions", row.staticFunctions, c.methods.Where(m => m.isStatic).Select(m => m.name));
            Same("methods", row.methods, c.methods.Where(m => !m.isStatic).Select(m => m.name));
            Same("static properties", row.staticProperties.Select(Text), c.properties.Where(p => p.isStatic).Select(Text));
            Same("properties", row.properties.Select(Text), c.properties.Where(p => !p.isStatic).Select(Text));
            if (row.constructible != c.constructible) faults.Add($"{row.name}: constructible {row.constructible}, bound {c.constructible}");
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Both overloads write the same form, so a wrong read-only mark shows up as a differing name.
    /// </summary>
    static string Text(Member m) => m.readOnly ? m.name + " (r)" : m.name;
    static string Text(ScriptApi.Property p) => p.writable ? p.name : p.name + " (r)";

    [Fact]
    public void Scripts_meet_the_catalogue_new_for_constructible_classes_and_setters_only_where_writable()
    {
        using var f = new ScriptFixture();
        var faults = new List<string>();
        foreach (var row in Catalogue().Where(r => OwnClasses().Any(c => c.name == r.name)))
        {
            string path = row.module + "." + row.name;
            var made = f.EvalString($"(function () {{ try {{ new {path}(); return 'made'; }} catch (e) {{ return String(e && e.message); }} }})()");
            // It is a fault when the two sides are equal: yes with this message, or no without it.
            // A constructor that throws for another reason, such as missing arguments, still
            // counts as constructible.
            if (row.constructible == made.Contains("is not a constructor")) faults.Add($"new {path}: {made}");
            foreach (var fn in row.staticFunctions)
                if (f.EvalString($"typeof {path}.{fn}") != "function") faults.Add($"{path}.{fn} is no function");
            foreach (var m in row.methods)
                if (f.EvalString($"typeof {path}.prototype.{m}") != "function") faults.Add($"{path}#{m} is no function");
            foreach (var p in row.staticProperties) Check(path, p, $"Object.getOwnPropertyDescriptor({path}, '{p.name}')");
            // The walk up the prototype chain also finds inherited properties, while static ones
            // are looked up on the class itself only.
            foreach (var p in row.properties) Check(path, p, $"(function (o) {{ for (; o; o = Object.getPrototypeOf(o)) {{ var d = Object.getOwnPropertyDescriptor(o, '{p.name}'); if (d) return d; }} }})({path}.prototype)");
        }
        Assert.Empty(faults);

        void Check(string path, Member p, string descriptor)
        {
            // Looking at the descriptor avoids reading the property, which would run its getter on
            // the prototype. With no descriptor the kind is missing, which matches neither mark
            // and so is a fault.
            var kind = f.EvalString($"(function (d) {{ return !d ? 'missing' : d.set ? 'writable' : 'read-only'; }})({descriptor})");
            if (kind != (p.readOnly ? "read-only" : "writable")) faults.Add($"{path}.{p.name}: {kind}");
        }
    }

    [Fact]
    public void Assigning_a_read_only_property_throws_in_strict_code_and_is_ignored_otherwise()
    {
        using var f = new ScriptFixture();
        // The first half is the kind of error, the second shows that the value stayed 5. The
        // script catches the error itself because EvalString fails the test once an error is
        // logged.
        Assert.Equal("TypeError|5", f.EvalString("""
            (function () {
                'use strict';
                var t = new Game.Timer('t', 5, 0, function () {});
                var kind = 'none';
                try { t.MaxTime = 9; } catch (e) { kind = e.constructor.name; }
                t.Stop();
                return kind + '|' + t.MaxTime;
            })()
            """));
        Assert.Equal("5", f.EvalString("(function () { var t = new Game.Timer('u', 5, 0, function () {}); t.MaxTime = 9; t.Stop(); return '' + t.MaxTime; })()"));
    }
}
