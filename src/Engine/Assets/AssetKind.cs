namespace Engine;

/// <summary>What an asset bundle entry holds; the number is stored in the bundle file.</summary>
public enum AssetKind : byte
{
    /// <summary>A node-tree template as JSON text; loads as an <see cref="ObjectTemplate"/>.</summary>
    ObjectTemplate = 1,
    /// <summary>PNG or JPEG bytes; loads as a <see cref="Texture2D"/>.</summary>
    Texture = 2,
    /// <summary>UTF-8 text; loads as a <see cref="TextAsset"/>.</summary>
    TextAsset = 3,
    /// <summary>A material as JSON text; loads as a <see cref="Material"/>.</summary>
    Material = 4,
    /// <summary>Any bytes; loads as a <see cref="TextAsset"/> whose bytes they are.</summary>
    Bytes = 5,
    /// <summary>A shader file as UTF-8 text (see <see cref="ShaderFile"/>); loads as a <see cref="Shader"/>, known by name once loaded.</summary>
    Shader = 6,
    /// <summary>WAV or Ogg Vorbis bytes; loads as a <see cref="SoundClip"/>.</summary>
    Sound = 7,
    /// <summary>A mesh as JSON text (see <see cref="MeshJson"/>); loads as a <see cref="Mesh"/>.</summary>
    Mesh = 8,
}
