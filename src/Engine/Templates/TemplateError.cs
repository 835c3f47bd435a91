namespace Engine;

/// <summary>One fault of a template: the file, the JSON path of the faulty value ("$.children[0].components[1].colr"),
/// what is wrong with it, and the node it is in by its path of names from the root, as references name nodes
/// ("panel/btnOk"; "" is the root, "#2" a node without a name by its place among its siblings); null when the fault
/// is in no node.</summary>
public sealed record TemplateError(string file, string path, string message, string? node = null)
{
    public override string ToString() => node switch
    {
        null => $"{file}: {path}: {message}",
        "" => $"{file}: {path}: {message} (in the root node)",
        _ => $"{file}: {path}: {message} (in node '{node}')",
    };
}
