/*
 * Drives the bindings generator in memory with small C# sources and registration lists, and checks
 * the text it produces: wrapper classes, Registers.g.cs and the script declarations in
 * ScriptApi.g.cs. Tests call GeneratorRun.Run and read the result by hint name through File and
 * Hints. Tests of change keep one GeneratorRun over several runs, so later output comes from a
 * driver that has already seen earlier input. Expectations are literal fragments, so a change of
 * layout in the generator has to be made here too.
 */
using Microsoft.CodeAnalysis;

namespace BindGen.Tests;

public class BindingsGeneratorTests
{
    /// <summary>
    /// Tests edit this text with Replace on "Greet(" and "public int count;". Replace returns its
    /// input unchanged when nothing matches, so rewording these members would silently turn the
    /// edits into no-ops.
    /// </summary>
    const string Greeter = """
        namespace Demo;
        public class Greeter
        {
            public string Greet(string who) => "hello " + who;
            public int count;
        }
        """;

    [Fact]
    public void A_renamed_member_is_bound_under_its_new_name_on_the_next_run()
    {
        var run = new GeneratorRun();
        var first = run.Run(Greeter, "module Game\nclass Demo.Greeter new : Greet, count\n");
        Assert.Contains("\"Greet\"", first.File("GreeterWrap.g.cs"));

        var second = run.Run(Greeter.Replace("Greet(", "SayHello("), "module Game\nclass Demo.Greeter new : SayHello, count\n");
        var wrap = second.File("GreeterWrap.g.cs");
        Assert.Contains("This(thisObj).SayHello(", wrap);
        // The parenthesis matters: the class name Greeter stays in the wrapper and contains
        // "Greet", while "Greet(" matches a leftover call to the old name.
        Assert.DoesNotContain("Greet(", wrap);
        Assert.Contains("SayHello(who: string): string;", second.File("ScriptApi.g.cs"));
        Assert.Empty(second.Diagnostics);
    }

    [Fact]
    public void Members_added_and_removed_between_runs_come_and_go_in_the_bindings()
    {
        var run = new GeneratorRun();
        // With no member names after the class, the list binds its public members as they are, so
        // one list serves all three runs and the source alone changes.
        const string list = "module Game\nclass Demo.Greeter new\n";
        Assert.DoesNotContain("Wave", run.Run(Greeter, list).File("GreeterWrap.g.cs"));

        var added = run.Run(Greeter.Replace("public int count;", "public int count;\n    public void Wave(bool twice) { }"), list);
        Assert.Contains("This(thisObj).Wave(Native.jvm_toboolean(context, Native.jvm_get_arg(args, 0)) != 0);", added.File("GreeterWrap.g.cs"));

        var removed = run.Run(Greeter.Replace("public int count;", ""), list).File("GreeterWrap.g.cs");
        Assert.DoesNotContain("count", removed);
        Assert.Contains("Greet", removed);
    }

    [Fact]
    public void A_removed_class_is_no_longer_bound()
    {
        var run = new GeneratorRun();
        const string two = "namespace Demo;\npublic class A { public void F() { } }\npublic class B { public void G() { } }\n";
        Assert.Contains("BWrap.g.cs", run.Run(two, "module Game\nclass Demo.A\nclass Demo.B\n").Hints());
        var after = run.Run("namespace Demo;\npublic class A { public void F() { } }\n", "module Game\nclass Demo.A\n");
        Assert.Empty(after.Diagnostics);
        Assert.DoesNotContain("BWrap.g.cs", after.Hints());
        // The registration file must forget the class as well: a reference left there to a wrapper
        // that is no longer generated would not compile.
        Assert.DoesNotContain("BWrap", after.File("Registers.g.cs"));
    }

    [Fact]
    public void The_declarations_say_what_may_be_missing_and_what_a_lookup_by_type_gives()
    {
        const string source = """
            #nullable enable
            namespace Demo;
            public class Part { }
            public class Wheel : Part { public int size; }
            public class Car
            {
                public Part? Find(string? name) => null;
                public Part Add(System.Type type, string[]? tags) => new Part();
                public System.Action<Car?>? onStop;
            }
            """;
        var result = new GeneratorRun().Run(source, "module Game\nclass Demo.Part\nclass Demo.Wheel new\nclass Demo.Car new\nclass System.Type : Name\n");
        Assert.Empty(result.Diagnostics);
        var api = result.File("ScriptApi.g.cs");
        // Nullability differs by direction: a string? argument may be given as null or undefined,
        // while a missing Part? result is declared as undefined alone.
        Assert.Contains("Find(name: string | null | undefined): Game.Part | undefined;", api);
        // The System.Type argument decides the result's type: passing the type of Game.Wheel makes
        // T Game.Wheel, so the script needs no cast from Game.Part.
        Assert.Contains("Add<T extends Game.Part>(type: Engine.TypeOf<T>, tags: string[] | HostArray<string> | null | undefined): T;", api);
        // Reading gives a function the script calls, so its argument may also be undefined; the
        // setter below takes a function the host calls, whose argument is a Car or null.
        Assert.Contains("get onStop(): ((obj: Game.Car | null | undefined) => void) | undefined;", api);
        Assert.Contains("set onStop(value: ((obj: Game.Car | null) => void) | null | undefined);", api);
        Assert.Contains("static GetType(): Engine.TypeOf<Game.Wheel>;", api);
    }

    [Fact]
    public void Summaries_and_parameter_notes_become_doc_comments_from_the_source_or_a_documentation_file()
    {
        const string source = """
            namespace Demo;
            /// <summary>Says hello to <paramref name="who"/> and the <see cref="Demo.Greeter.count"/>.</summary>
            public class Greeter
            {
                /// <summary>A greeting.</summary>
                /// <param name="who">whom to greet</param>
                public string Greet(string who) => "hello " + who;
                public int count;
            }
            """;
        // The source has no comment on count, so its text can come only from here; "F:" is the
        // documentation ID prefix of a field.
        const string documentation = """
            <?xml version="1.0"?>
            <doc><members><member name="F:Demo.Greeter.count"><summary>How many were greeted.</summary></member></members></doc>
            """;
        var api = new GeneratorRun().Run(source, "module Game\nclass Demo.Greeter new\n", documentation).File("ScriptApi.g.cs");
        Assert.Contains("    /** Says hello to who and the Greeter.count. */\n    class Greeter {", api);
        Assert.Contains("        /**\n         * A greeting.\n         * @param who whom to greet\n         */\n        Greet(who: string): string;", api);
        Assert.Contains("        /** How many were greeted. */\n        count: number;", api);
    }

    [Fact]
    public void Components_only_templates_can_name_are_declared_as_interfaces_of_what_a_template_sets()
    {
        // Grid mixes members a template sets with others: startCorner, inner and cells are
        // expected in the interface, while count (no setter), onFull (a delegate), made (static)
        // and Rebuild (a method) must be absent from the exact block below.
        const string source = """
            namespace Engine { public class Component { } public class Behaviour : Component { public bool enabled; } }
            namespace Demo
            {
                public abstract class Group : Engine.Behaviour { public int padding; }
                /// <summary>Children in cells.</summary>
                public class Grid : Group
                {
                    public enum Corner { UpperLeft = 0, LowerRight = 3 }
                    /// <summary>Where the first cell goes.</summary>
                    public Corner startCorner { get; set; }
                    public Group? inner;
                    public readonly System.Collections.Generic.List<int> cells = new();
                    public int count => 0;
                    public System.Action? onFull;
                    public static int made;
                    public void Rebuild() { }
                }
                internal class Hidden : Engine.Behaviour { }
            }
            """;
        // The list names only the two Engine classes, so Group and Grid are declared without being
        // bound themselves. Doubled quotes in the generated file are halved so that the
        // expectation can use plain ones.
        var api = new GeneratorRun().Run("#nullable enable\n" + source, "module Engine\nclass Engine.Component\nclass Engine.Behaviour\n")
            .File("ScriptApi.g.cs").Replace("\"\"", "\"");
        // A raw literal takes the line endings of this source file, so CRLF is turned into the LF
        // of the generated text before comparing.
        Assert.Contains("""
                /**
                 * Children in cells.
                 * In a template: "type": "Demo.Grid".
                 */
                interface Grid extends Templates.Group {
                    /** Where the first cell goes. */
                    startCorner: "UpperLeft" | "LowerRight";
                    inner: Templates.Group | undefined;
                    readonly cells: HostArray<number>;
                }
            """.Replace("\r\n", "\n"), api);
        Assert.Contains("interface Group extends Engine.Behaviour {\n        padding: number;\n    }", api);
        Assert.DoesNotContain("Hidden", api);
        Assert.DoesNotContain("class Grid", api);
        Assert.DoesNotContain("TypeOf<Templates", api);
    }

    [Theory]
    [InlineData("module Game\nclass Demo.Greeter\nclass Demo.Gone new\n", 3, "no type Demo.Gone")]
    [InlineData("module Game\n# a comment\nclass Demo.Greeter : Greet, Wave\n", 3, "Demo.Greeter.Wave: no such public member, or none that can cross to scripts")]
    [InlineData("class Demo.Greeter\n", 1, "a class outside any module")]
    [InlineData("module Game\nenum Game Demo.Greeter\n", 2, "Demo.Greeter is no enumeration")]
    [InlineData("module Game\nclass Demo.Greeter\nclass Demo.Greeter\n", 3, "Demo.Greeter is listed twice")]
    public void A_list_naming_something_missing_is_a_build_error_at_its_line(string list, int line, string message)
    {
        var result = new GeneratorRun().Run(Greeter, list);
        var d = Assert.Single(result.Diagnostics);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Equal(message, d.GetMessage());
        var where = d.Location.GetLineSpan();
        Assert.Equal(GeneratorRun.ListPath, where.Path);
        // Roslyn counts lines from 0, so a fault on the list's first line arrives as 0 and is
        // compared as 1.
        Assert.Equal(line, where.StartLinePosition.Line + 1);
        // The rest is still bound, so the fault is the build's one error.
        Assert.Contains("Registers.g.cs", result.Hints());
    }
}
