namespace Host.Resources;

/// <summary>What a file writer job does with its bytes.</summary>
public enum AssetDecompressType
{
    /// <summary>Copy them as they are.</summary>
    None = 0,
    /// <summary>Decode an LZMA container.</summary>
    Lzma = 1,
}
