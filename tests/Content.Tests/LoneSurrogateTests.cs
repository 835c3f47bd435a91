using Content.Build;

namespace Content.Tests;

/// <summary>JSON may spell a lone UTF-16 surrogate ("\ud800"), which parses but is no text: the build names
/// the file and the fault instead of failing with an unhandled exception.</summary>
public class LoneSurrogateTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("surrogate").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("ui/Name.prefab", """{ "name": "box\ud800" }""")]
    [InlineData("ui/Key.prefab", """{ "name": "box", "components": [ { "type": "TextureImage", "\udc00": 1 } ] }""")]
    [InlineData("ui/Type.prefab", """{ "components": [ { "type": "Raw\ud800Image" } ] }""")]
    [InlineData("fx/Glow.mat", """{ "shader": "UI/\ud800Default" }""")]
    [InlineData("content.json", """{ "builtin": ["ui\ud800/"] }""")]
    public void A_lone_surrogate_escape_is_reported_with_the_file(string rel, string json)
    {
        var content = Path.Combine(root, "game");
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            var builder = new ContentBuilder(content, Path.Combine(root, "out"), ContentManifest.Load(content), TextWriter.Null);
            using var signer = Signer.LoadOrCreate(Path.Combine(root, "out", "keys", "k.pem"));
            builder.Build(signer);
        });
        Assert.Contains(rel, e.Message);
    }
}
