namespace Engine;

/// <summary>A text or binary file brought in as an object.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] data;
    string? decoded;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        decoded = text;
        data = System.Text.Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Keeps <paramref name="bytes"/> itself, without a copy.</summary>
    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        data = bytes;
    }

    /// <summary>The content as UTF-8 text, without a byte order mark.</summary>
    public string text => decoded ??= Utf8Text.Decode(data);

    /// <summary>The content itself, not a copy: do not change it.</summary>
    public byte[] bytes => data;

    internal override void DestroyNow() => isDestroyed = true;

    public override string ToString() => text;
}
