using System.Text;

namespace Engine;

internal static class Utf8Text
{
    /// <summary>UTF-8 text with a leading byte order mark dropped; invalid bytes become U+FFFD.</summary>
    internal static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }
}
