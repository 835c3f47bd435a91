using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Builds an asset bundle file (layout in <see cref="AssetBundleFile"/>). Each entry is checked as it
/// is added, so a bundle that this writer produced always loads.</summary>
public sealed class AssetBundleWriter
{
    readonly List<(string name, AssetKind kind, byte[] data)> entries = new();
    readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
    readonly List<(string material, string texture)> textureReferences = new();

    /// <summary>Adds an entry of any kind without looking inside it.</summary>
    public AssetBundleWriter Add(string name, AssetKind kind, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An entry needs a name.", nameof(name));
        if (Encoding.UTF8.GetByteCount(name) > ushort.MaxValue) throw new ArgumentException($"The entry name '{name[..40]}...' is too long.", nameof(name));
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), $"{(byte)kind} is not an entry kind.");
        if (!names.Add(name)) throw new ArgumentException($"The bundle already has an entry named '{name}'.", nameof(name));
        entries.Add((name, kind, data));
        return this;
    }

    /// <summary>A node-tree template; the text must be well-formed JSON.</summary>
    public AssetBundleWriter AddTemplate(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        try { using var _ = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new ArgumentException($"The template '{name}' is not valid JSON: {e.Message}", nameof(json), e); }
        return Add(name, AssetKind.ObjectTemplate, bytes);
    }

    /// <summary>A texture from PNG or JPEG bytes, stored as they are.</summary>
    public AssetBundleWriter AddTexture(string name, byte[] encodedPicture)
    {
        ArgumentNullException.ThrowIfNull(encodedPicture);
        if (!ImageDecoder.LooksLikePngOrJpeg(encodedPicture)) throw new ArgumentException($"The texture '{name}' is not a PNG or JPEG picture.", nameof(encodedPicture));
        return Add(name, AssetKind.Texture, encodedPicture);
    }

    public AssetBundleWriter AddText(string name, string text) => Add(name, AssetKind.TextAsset, Encoding.UTF8.GetBytes(text));

    public AssetBundleWriter AddBytes(string name, byte[] data) => Add(name, AssetKind.Bytes, data);

    /// <summary>A material in its JSON form (see <see cref="MaterialJson"/>); its "mainTexture" must name a texture
    /// entry of this bundle by the time the bundle is written.</summary>
    public AssetBundleWriter AddMaterial(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        string? texture;
        try { MaterialJson.Parse(bytes, out texture); }
        catch (InvalidDataException e) { throw new ArgumentException($"The material '{name}' is not valid: {e.Message}", nameof(json), e); }
        Add(name, AssetKind.Material, bytes);
        if (texture != null) textureReferences.Add((name, texture));
        return this;
    }

    /// <summary>A shader file (see <see cref="ShaderFile"/>); it must parse, though only the window compiles its GLSL.</summary>
    public AssetBundleWriter AddShader(string name, string text)
    {
        try { ShaderFile.Parse(text, name); }
        catch (InvalidDataException e) { throw new ArgumentException($"The shader '{name}' is not valid: {e.Message}", nameof(text), e); }
        return Add(name, AssetKind.Shader, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>A mesh in its JSON form (see <see cref="MeshJson"/>); it must parse and its indices must fit.</summary>
    public AssetBundleWriter AddMesh(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        try { MeshJson.Parse(bytes); }
        catch (InvalidDataException e) { throw new ArgumentException($"The mesh '{name}' is not valid: {e.Message}", nameof(json), e); }
        return Add(name, AssetKind.Mesh, bytes);
    }

    /// <summary>A WAV or Ogg Vorbis sound, stored as it is once its header checks out.</summary>
    public AssetBundleWriter AddSound(string name, byte[] data)
    {
        try { SoundClip.FromBytes(data, name); }
        catch (InvalidDataException e) { throw new ArgumentException($"The sound '{name}' is not valid: {e.Message}", nameof(data), e); }
        return Add(name, AssetKind.Sound, data);
    }

    public byte[] ToArray()
    {
        CheckTextureReferences();
        var encodedNames = entries.ConvertAll(e => Encoding.UTF8.GetBytes(e.name));
        long indexSize = encodedNames.Sum(n => 2L + n.Length + 1 + 4 + 4);
        long total = AssetBundleFile.HeaderSize + indexSize + entries.Sum(e => (long)e.data.Length);
        if (total > Array.MaxLength) throw new InvalidOperationException($"The bundle would be {total} bytes, more than one file can hold.");

        var output = new byte[total];
        var span = output.AsSpan();
        AssetBundleFile.Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], AssetBundleFile.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], entries.Count);
        int pos = AssetBundleFile.HeaderSize;
        int dataPos = (int)(AssetBundleFile.HeaderSize + indexSize);
        for (int i = 0; i < entries.Count; i++)
        {
            var (_, kind, data) = entries[i];
            BinaryPrimitives.WriteUInt16LittleEndian(span[pos..], (ushort)encodedNames[i].Length);
            pos += 2;
            encodedNames[i].CopyTo(span[pos..]);
            pos += encodedNames[i].Length;
            span[pos++] = (byte)kind;
            BinaryPrimitives.WriteInt32LittleEndian(span[pos..], dataPos);
            BinaryPrimitives.WriteInt32LittleEndian(span[(pos + 4)..], data.Length);
            pos += 8;
            data.CopyTo(span[dataPos..]);
            dataPos += data.Length;
        }
        return output;
    }

    public void WriteTo(string path) => File.WriteAllBytes(path, ToArray());

    void CheckTextureReferences()
    {
        foreach (var (material, texture) in textureReferences)
            if (!entries.Exists(e => e.kind == AssetKind.Texture && string.Equals(e.name, texture, StringComparison.OrdinalIgnoreCase)))
                throw new InvalidOperationException($"The material '{material}' uses the texture '{texture}', which is not a texture of this bundle.");
    }
}
