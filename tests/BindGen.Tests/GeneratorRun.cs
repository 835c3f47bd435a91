/*
 * Compiles nothing to disk: each Run parses the source into a fresh compilation, swaps in the new
 * list text and passes both to a Roslyn generator driver. The driver and the last list are carried
 * between calls, so the order of runs on one instance matters. RunResults then picks generated
 * files out of the result by hint name.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace BindGen.Tests;

/// <summary>The generator driven over source text and a registration list, as a build would run it, keeping its
/// state from one run to the next like an editor or a repeated build does.</summary>
sealed class GeneratorRun
{
    public const string ListPath = "/repo/tools/BindGen/bindings.txt";

    /// <summary>
    /// The running runtime's own assemblies serve as references, so fixtures can use System types;
    /// being static, they are loaded once for all instances.
    /// </summary>
    static readonly MetadataReference[] references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator).Where(p => Path.GetFileName(p).StartsWith("System.") || Path.GetFileName(p) == "netstandard.dll")
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToArray();

    /// <summary>
    /// Drivers are immutable: each call returns a new one, which must be stored back or its cached
    /// state is lost.
    /// </summary>
    GeneratorDriver driver = CSharpGeneratorDriver.Create(new BindingsGenerator());
    AdditionalText? list;

    /// <summary>One build; <paramref name="documentation"/> is a referenced assembly's documentation file, given once.</summary>
    public GeneratorDriverRunResult Run(string source, string listText, string? documentation = null)
    {
        var parse = new CSharpParseOptions(documentationMode: DocumentationMode.Parse);
        var compilation = CSharpCompilation.Create("Fixture", [CSharpSyntaxTree.ParseText(source, parse, path: "/repo/src/Fixture.cs")],
            references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var next = new ListText(ListPath, listText);
        if (documentation != null) driver = driver.AddAdditionalTexts([new ListText("/repo/src/Other/bin/Other.xml", documentation)]);
        // Replacing needs the very instance added before, hence the list field; adding on each run
        // would leave the old lists in place.
        driver = list == null ? driver.AddAdditionalTexts([next]) : driver.ReplaceAdditionalText(list, next);
        list = next;
        driver = driver.RunGenerators(compilation);
        return driver.GetRunResult();
    }

    sealed class ListText(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }
}

static class RunResults
{
    /// <summary>
    /// Single throws when the hint name is missing, so an ungenerated file fails the test here.
    /// </summary>
    public static string File(this GeneratorDriverRunResult r, string hint) =>
        r.Results.Single().GeneratedSources.Single(s => s.HintName == hint).SourceText.ToString();

    public static ImmutableArray<string> Hints(this GeneratorDriverRunResult r) =>
        r.Results.Single().GeneratedSources.Select(s => s.HintName).ToImmutableArray();
}
