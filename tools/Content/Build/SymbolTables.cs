using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Host.Resources;

namespace Content.Build;

/// <summary>Symbol tables of rich texts. A folder that holds a "symbols.json" becomes two entries instead of one
/// per file: its pictures packed into one texture, "FOLDER/atlas.png", and the table's template, "FOLDER.prefab":
/// a <c>UITextAltas</c> over one inactive template node per symbol, named as the symbol, as large as its picture or
/// of the height the list gives, standing on the baseline or sunk below it by the list's "sink", showing its part of
/// the texture.</summary>
public sealed class SymbolTables
{
    public const string ListFile = "symbols.json";
    const string TextureFile = "atlas.png";

    /// <param name="height">the height shown in the text, the width in proportion (0: the picture's own size)</param>
    /// <param name="sink">how far the picture reaches below the baseline, as the glyphs' descenders do</param>
    sealed record Symbol(string name, string picture, float height = 0, float sink = 0);

    readonly string content;
    readonly List<string> folders;

    public SymbolTables(string contentFolder, IEnumerable<string> files)
    {
        content = contentFolder;
        folders = files.Where(f => f.EndsWith("/" + ListFile, StringComparison.Ordinal)).Select(f => f[..^(ListFile.Length + 1)]).ToList();
    }

    /// <summary>Whether the file belongs to a table, so that it makes no entry of its own.</summary>
    public bool Owns(string rel) => folders.Any(d => rel.StartsWith(d + "/", StringComparison.Ordinal));

    /// <summary>Every table's entries, each with the resource path that names it.</summary>
    public IEnumerable<(string path, BundlePlan plan)> Plans()
    {
        foreach (var folder in folders)
        {
            string texturePath = folder + "/" + TextureFile, templatePath = folder + ".prefab";
            var symbols = ReadList(folder);
            var (png, places, width, height) = Pack(folder, symbols);
            var texture = new BundlePlan { name = ResLoader.GetNewPathExt(texturePath)!, write = w => w.AddTexture(Path.GetFileNameWithoutExtension(TextureFile), png) };
            var json = Template(Path.GetFileName(folder), texturePath, symbols, places, width, height);
            Validate(json, templatePath, texturePath);
            var template = new BundlePlan { name = ResLoader.GetNewPathExt(templatePath)!, write = w => w.AddTemplate(Path.GetFileName(folder), json) };
            template.dependencies.Add(texture.name);
            yield return (texturePath, texture);
            yield return (templatePath, template);
        }
    }

    List<Symbol> ReadList(string folder)
    {
        string rel = folder + "/" + ListFile;
        List<Symbol>? list;
        try
        {
            list = JsonSerializer.Deserialize<List<Symbol>>(File.ReadAllText(Path.Combine(content, rel)),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw new InvalidDataException($"{rel}: {e.Message}"); }
        if (list == null || list.Count == 0) throw new InvalidDataException($"{rel}: the table lists no symbols");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in list)
        {
            // A name is a node name in the template and is found again by path, so it cannot hold a "/".
            if (string.IsNullOrEmpty(s.name) || s.name.Contains('/')) throw new InvalidDataException($"{rel}: '{s.name}' is not a symbol name (empty, or with a \"/\")");
            if (!seen.Add(s.name)) throw new InvalidDataException($"{rel}: the symbol '{s.name}' is listed twice");
            if (string.IsNullOrEmpty(s.picture)) throw new InvalidDataException($"{rel}: the symbol '{s.name}' names no picture");
            if (s.height < 0 || s.sink < 0 || s.height > 0 && s.sink >= s.height) throw new InvalidDataException($"{rel}: the symbol '{s.name}' has a height below 0 or a sink below 0 or not under its height");
        }
        return list;
    }

    /// <summary>The packed texture as a PNG and each symbol's place in it (pixels from the bottom-left corner).</summary>
    (byte[] png, Rect[] places, int width, int height) Pack(string folder, List<Symbol> symbols)
    {
        var sprites = symbols.Select(s =>
        {
            var file = folder + "/" + s.picture;
            var path = Path.Combine(content, file);
            var picture = new Texture2D(1, 1);
            if (!File.Exists(path) || !picture.LoadImage(File.ReadAllBytes(path)))
                throw new InvalidDataException($"{file}: the picture of '{s.name}' is missing or not a PNG or JPEG");
            var sprite = Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), Vector2.zero);
            sprite.name = s.name;
            return sprite;
        }).ToList();
        var atlas = SpriteAtlas.Pack(folder, sprites);
        var t = atlas.texture;
        return (PngWriter.Encode(t.width, t.height, t.GetPixels32()), symbols.Select(s => atlas.GetSprite(s.name)!.rect).ToArray(), t.width, t.height);
    }

    static string Template(string name, string texturePath, List<Symbol> symbols, Rect[] places, int width, int height)
    {
        static JsonArray Numbers(params float[] values) => new(values.Select(v => (JsonNode)v).ToArray());
        var children = new JsonArray();
        var entries = new JsonArray();
        for (int i = 0; i < symbols.Count; i++)
        {
            var p = places[i];
            var s = symbols[i];
            float h = s.height > 0 ? s.height : p.height, w = p.width * h / p.height;
            entries.Add(new JsonObject { ["node"] = symbols[i].name });
            children.Add(new JsonObject
            {
                ["name"] = symbols[i].name,
                ["active"] = false,
                ["rect"] = new JsonObject { ["anchorMin"] = Numbers(0, 0), ["anchorMax"] = Numbers(0, 0), ["pivot"] = Numbers(0, s.sink / h), ["sizeDelta"] = Numbers(w, h) },
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "TextureImage",
                    ["texture"] = new JsonObject { ["asset"] = texturePath },
                    ["uvRect"] = Numbers(p.x / width, p.y / height, p.width / width, p.height / height),
                    // Clicks on a symbol belong to the text around it.
                    ["pointerTarget"] = false,
                }),
            });
        }
        var root = new JsonObject
        {
            ["name"] = name,
            ["rect"] = new JsonObject(),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "UITextAltas", ["_altas"] = entries }),
            ["children"] = children,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static void Validate(string json, string templatePath, string texturePath)
    {
        TemplateTypes.Register(typeof(ResLoader).Assembly);
        var faults = TemplateValidator.Validate(json, templatePath, p => p == texturePath);
        if (faults.Count > 0) throw new InvalidDataException(string.Join("\n", faults));
    }
}
