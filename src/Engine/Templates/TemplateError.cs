namespace Engine;

/// <summary>One fault of a template: the file, the JSON path of the faulty value ("$.children[0].components[1].colr")
/// and what is wrong with it.</summary>
public sealed record TemplateError(string file, string path, string message)
{
    public override string ToString() => $"{file}: {path}: {message}";
}
