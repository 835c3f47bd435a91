using System.Text.Json;

namespace Engine;

/// <summary>The stored form of a mesh (a ".mesh" file in the content folder):
/// {"vertices": [[x, y, z], ...], "triangles": [a, b, c, ...], "uv": [[u, v], ...], "colors": [[r, g, b, a], ...],
///  "bones": [[bone, weight, ...], ...], "restPoses": [[x, y, z], ...]}. "vertices" and "triangles" are required;
/// "uv", "colors" and "bones" have one entry per vertex, a bone entry up to four bone and weight pairs; a rest pose
/// is where its bone stands in the mesh's space when the mesh is at rest (bones at rest are not turned).</summary>
internal static class MeshJson
{
    /// <summary>Throws <see cref="InvalidDataException"/> for anything but the form above.</summary>
    internal static Mesh Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a mesh must be a JSON object");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("vertices" or "triangles" or "uv" or "colors" or "bones" or "restPoses"))
                    throw new InvalidDataException($"unknown mesh property \"{p.Name}\"");
            var mesh = new Mesh();
            mesh.vertices = Rows(Required(root, "vertices"), "vertices", 3, 3, v => new Vector3(v[0], v[1], v[2]));
            try
            {
                mesh.triangles = Rows(Required(root, "triangles"), "triangles", 1, 1, v => Index(v[0]));
                if (root.TryGetProperty("uv", out var uv)) mesh.uv = Rows(uv, "uv", 2, 2, v => new Vector2(v[0], v[1]));
                if (root.TryGetProperty("colors", out var colors))
                    mesh.colors = Rows(colors, "colors", 4, 4, v => new Color(v[0], v[1], v[2], v[3]));
                if (root.TryGetProperty("bones", out var bones)) mesh.vertexBones = Rows(bones, "bones", 2, 8, Bones);
            }
            catch (ArgumentException e) { throw new InvalidDataException(e.Message); }
            if (root.TryGetProperty("restPoses", out var rest))
                mesh.restPoses = Rows(rest, "restPoses", 3, 3, v => Matrix4x4.TRS(new Vector3(-v[0], -v[1], -v[2]), Quaternion.identity, Vector3.one));
            return mesh;
        }
        catch (JsonException e) { throw new InvalidDataException($"the mesh is not valid JSON ({e.Message})", e); }
        // System.Text.Json reports text that is not UTF-8 this way, only when a name or string is read.
        catch (InvalidOperationException e) { throw new InvalidDataException($"the mesh is not UTF-8 text ({e.Message})", e); }
        catch (FormatException e) { throw new InvalidDataException($"the mesh holds a number out of range ({e.Message})", e); }
    }

    static JsonElement Required(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) ? e : throw new InvalidDataException($"a mesh needs \"{name}\"");

    static int Index(float v) =>
        v >= 0 && v == MathF.Floor(v) && v < int.MaxValue ? (int)v : throw new InvalidDataException($"the triangle index {v} is not a whole number of 0 or more");

    static VertexBones Bones(float[] v)
    {
        if (v.Length % 2 != 0) throw new InvalidDataException("a \"bones\" entry must be bone and weight pairs");
        var b = new VertexBones();
        for (int i = 0; i < v.Length; i += 2)
        {
            int bone = Index(v[i]);
            switch (i / 2)
            {
                case 0: (b.bone0, b.weight0) = (bone, v[i + 1]); break;
                case 1: (b.bone1, b.weight1) = (bone, v[i + 1]); break;
                case 2: (b.bone2, b.weight2) = (bone, v[i + 1]); break;
                default: (b.bone3, b.weight3) = (bone, v[i + 1]); break;
            }
        }
        return b;
    }

    /// <summary>An array whose items are arrays of <paramref name="min"/> to <paramref name="max"/> numbers (a bare
    /// number each when both are 1).</summary>
    static T[] Rows<T>(JsonElement e, string property, int min, int max, Func<float[], T> make)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"\"{property}\" must be an array");
        var rows = new T[e.GetArrayLength()];
        int r = 0;
        foreach (var item in e.EnumerateArray())
        {
            float[] values;
            if (max == 1)
            {
                if (item.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"\"{property}\" must be an array of numbers");
                values = [item.GetSingle()];
            }
            else
            {
                int n = item.ValueKind == JsonValueKind.Array ? item.GetArrayLength() : -1;
                if (n < min || n > max || item.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                    throw new InvalidDataException($"item {r} of \"{property}\" must be an array of {(min == max ? $"{min}" : $"{min} to {max}")} numbers");
                values = item.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            }
            rows[r++] = make(values);
        }
        return rows;
    }
}
