namespace Engine;

/// <summary>LZMA data that cannot be decoded as stated: damaged, cut off, with unusable properties or with a
/// size field that does not match the data.</summary>
public sealed class LzmaException : Exception
{
    public LzmaException(string message) : base(message) { }
}
