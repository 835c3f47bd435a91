/*
 * Reads the six hex digits as one number and splits it by shifts: "#5d8a3c" gives (93, 138, 60).
 */
namespace Content.Generate;

/// <summary>"#RRGGBB" colours of descriptions.</summary>
public static class MapColour
{
    public static (byte r, byte g, byte b)? TryParse(string? text)
    {
        if (text is not { Length: 7 } || text[0] != '#') return null;
        return int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out int v)
            ? ((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : null;
    }
}
