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

    static readonly MetadataReference[] references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator).Where(p => Path.GetFileName(p).StartsWith("System.") || Path.GetFileName(p) == "netstandard.dll")
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToArray();

    GeneratorDriver driver = CSharpGeneratorDriver.Create(new BindingsGenerator());
    AdditionalText? list;

    public GeneratorDriverRunResult Run(string source, string listText)
    {
        var compilation = CSharpCompilation.Create("Fixture", [CSharpSyntaxTree.ParseText(source, path: "/repo/src/Fixture.cs")],
            references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var next = new ListText(listText);
        driver = list == null ? driver.AddAdditionalTexts([next]) : driver.ReplaceAdditionalText(list, next);
        list = next;
        driver = driver.RunGenerators(compilation);
        return driver.GetRunResult();
    }

    sealed class ListText(string text) : AdditionalText
    {
        public override string Path => ListPath;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }
}

static class RunResults
{
    public static string File(this GeneratorDriverRunResult r, string hint) =>
        r.Results.Single().GeneratedSources.Single(s => s.HintName == hint).SourceText.ToString();

    public static ImmutableArray<string> Hints(this GeneratorDriverRunResult r) =>
        r.Results.Single().GeneratedSources.Select(s => s.HintName).ToImmutableArray();
}
