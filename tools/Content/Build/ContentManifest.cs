using System.Text.Json;
using System.Text.Json.Serialization;

namespace Content.Build;

/// <summary>The build description of a content folder, its "content.json".</summary>
public sealed class ContentManifest
{
    /// <summary>Version of the catalogue published to the remote folder.</summary>
    public int version { get; set; } = 1;
    /// <summary>Version of the catalogue shipped inside the package; at most <see cref="version"/>.</summary>
    public int packageVersion { get; set; } = 1;
    /// <summary>Prefixes of resource paths whose bundles ship inside the package.</summary>
    public List<string> builtin { get; set; } = new();
    /// <summary>Prefixes of resource paths delivered as plain files instead of bundles.</summary>
    public List<string> raw { get; set; } = new();
    /// <summary>Files copied to the top of the shipped-files folder (splash and loading pictures).</summary>
    public List<string> shipped { get; set; } = new();
    /// <summary>The desktop channel written to the channel file.</summary>
    public string channel { get; set; } = "0";
    /// <summary>The folder of the game's TypeScript sources (with their tsconfig.json), compiled into the scripts.</summary>
    public string? typescript { get; set; }
    /// <summary>Application versions under store review, published in "tishen.txt".</summary>
    public List<string> underReview { get; set; } = new();

    public const string FileName = "content.json";

    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static ContentManifest Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path)) return new ContentManifest();
        try
        {
            return JsonSerializer.Deserialize<ContentManifest>(File.ReadAllText(path), options) ?? new ContentManifest();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}");
        }
    }
}
