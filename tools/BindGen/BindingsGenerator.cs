using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace BindGen;

/// <summary>Writes the script bindings of the host on every build, from the registration list (an additional file
/// named bindings.txt) and the host's own symbols; additional ".xml" files are the documentation of referenced
/// assemblies, for the declarations' comments. A fault of the list is a build error at its line.</summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingsGenerator : IIncrementalGenerator
{
    public const string ListName = "bindings.txt";

    static readonly DiagnosticDescriptor listFault = new DiagnosticDescriptor(
        "BIND001", "Registration list fault", "{0}", "ScriptBindings", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var lists = context.AdditionalTextsProvider
            .Where(t => Path.GetFileName(t.Path) == ListName)
            .Select((t, ct) => (path: t.Path, text: t.GetText(ct)))
            .Collect();
        var docs = context.AdditionalTextsProvider
            .Where(t => Path.GetExtension(t.Path) == ".xml")
            .Select((t, ct) => t.GetText(ct)?.ToString() ?? "")
            .Collect();
        context.RegisterSourceOutput(lists.Combine(docs).Combine(context.CompilationProvider), (spc, input) =>
        {
            var comments = new DocComment(input.Left.Right);
            foreach (var (path, text) in input.Left.Left)
            {
                if (text == null) continue;
                Generate(spc, path, text, comments, input.Right);
            }
        });
    }

    static void Generate(SourceProductionContext spc, string path, SourceText text, DocComment docs, Compilation compilation)
    {
        var binder = new Binder(text.ToString(), compilation);
        foreach (var fault in binder.faults.OrderBy(f => f.line))
            spc.ReportDiagnostic(Diagnostic.Create(listFault, LineLocation(path, text, fault.line), fault.message));
        // What the list does name is still bound, so that the build reports the list's fault and not its consequences.
        foreach (var file in new SourceWriter(binder, docs).Files()) spc.AddSource(file.Key, file.Value);
    }

    static Location LineLocation(string path, SourceText text, int line)
    {
        var span = text.Lines[line - 1].Span;
        return Location.Create(path, span, text.Lines.GetLinePositionSpan(span));
    }
}
