namespace Engine;

/// <summary>Checks a template against the component types it names, as the content tool does before it packs
/// one: type names, member names, value shapes, internal references and, when a check is given, assets.</summary>
public static class TemplateValidator
{
    /// <param name="assetExists">Tells whether an {"asset": path} reference names a packed object; null skips that check.</param>
    public static IReadOnlyList<TemplateError> Validate(string json, string fileName, Func<string, bool>? assetExists = null)
    {
        var errors = new List<TemplateError>();
        TemplateCompiler.Compile(json, fileName, errors, assetExists);
        return errors;
    }
}
