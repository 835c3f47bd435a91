/*
 * Turns the JSON text of a material into a Material and hands the texture's name back separately,
 * because nothing here looks textures up: the caller has to find the texture and set it. Parse
 * reads the shader name first, since the material is built from it, then walks the root's
 * properties once and copies each into the material. Properties that are absent keep the defaults
 * of Material, and an unknown name is refused. Numbers serves the properties that are arrays of a
 * fixed length.
 */
using System.Text.Json;

namespace Engine;

/// <summary>The stored form of a material:
/// {"shader": "UI/Default", "color": [r, g, b, a], "mainTexture": "name of a texture in the same bundle",
///  "mainTextureScale": [x, y], "mainTextureOffset": [x, y], "floats": {"_Alpha": 0.5}}. Only "shader" is required;
/// colour parts run 0 to 1.</summary>
internal static class MaterialJson
{
    /// <summary>The material without its texture, and the name of the texture it wants. Throws
    /// <see cref="InvalidDataException"/> for anything but the form above.</summary>
    internal static Material Parse(ReadOnlySpan<byte> json, out string? textureName)
    {
        // Stays null when the text names no texture. A throw further on can leave a name here, so
        // it counts only when Parse returns.
        textureName = null;
        // The InvalidDataExceptions thrown inside pass the catches below unchanged; only the JSON
        // reader's own exception types are wrapped.
        try
        {
            var reader = new Utf8JsonReader(json);
            // Elements are readable only until the document is disposed, so strings and numbers
            // are copied out before the return.
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a material must be a JSON object");
            if (!root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
                throw new InvalidDataException("a material needs a \"shader\" name");
            var material = new Material(shader.GetString()!);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    // Already read above; without this case it would be refused as unknown.
                    case "shader": break;
                    case "color":
                        var c = Numbers(p.Value, 4, p.Name);
                        material.color = new Color(c[0], c[1], c[2], c[3]);
                        break;
                    case "mainTexture":
                        if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException("\"mainTexture\" must be a name");
                        textureName = p.Value.GetString();
                        break;
                    case "mainTextureScale":
                        var s = Numbers(p.Value, 2, p.Name);
                        material.mainTextureScale = new Vector2(s[0], s[1]);
                        break;
                    case "mainTextureOffset":
                        var o = Numbers(p.Value, 2, p.Name);
                        material.mainTextureOffset = new Vector2(o[0], o[1]);
                        break;
                    case "floats":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"floats\" must be an object of names and numbers");
                        foreach (var f in p.Value.EnumerateObject())
                        {
                            // GetSingle on another kind throws InvalidOperationException, which
                            // would be reported below as bad Unicode.
                            if (f.Value.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"the float \"{f.Name}\" must be a number");
                            material.SetFloat(f.Name, f.Value.GetSingle());
                        }
                        break;
                    default: throw new InvalidDataException($"unknown material property \"{p.Name}\"");
                }
            }
            return material;
        }
        catch (JsonException e) { throw new InvalidDataException($"the material is not valid JSON ({e.Message})", e); }
        catch (FormatException e) { throw new InvalidDataException($"the material holds a number out of range ({e.Message})", e); }
        catch (InvalidOperationException e) { throw new InvalidDataException($"the material holds text that is not valid Unicode ({e.Message})", e); }
    }

    static float[] Numbers(JsonElement e, int count, string property)
    {
        // The kind is tested first because GetArrayLength throws on a non-array. For "color", [1,
        // 0.5, 0] has length 3, not 4, and is refused, so the index below stays within the array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new InvalidDataException($"\"{property}\" must be an array of {count} numbers");
        var values = new float[count];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"\"{property}\" must be an array of {count} numbers");
            values[i++] = v.GetSingle();
        }
        return values;
    }
}
