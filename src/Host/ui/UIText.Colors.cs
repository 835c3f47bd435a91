using System.Globalization;
using Engine;

namespace Host.UI;

public partial class UIText
{
    const float ByteToChannel = 0.003921569f;

    public static bool IsHex(char ch) => ch is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    /// <summary>0 to 15 for a hexadecimal digit of either case; 15 for anything else.</summary>
    public static int HexToDecimal(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => 15,
    };

    /// <summary>RRGGBB at <paramref name="offset"/>, opaque.</summary>
    public static Color ParseColor24(string text, int offset) =>
        new(Channel(text, offset), Channel(text, offset + 2), Channel(text, offset + 4), 1f);

    /// <summary>RRGGBBAA at <paramref name="offset"/>.</summary>
    public static Color ParseColor32(string text, int offset) =>
        new(Channel(text, offset), Channel(text, offset + 2), Channel(text, offset + 4), Channel(text, offset + 6));

    static float Channel(string text, int at) => (HexToDecimal(text[at]) * 16 + HexToDecimal(text[at + 1])) * ByteToChannel;

    /// <summary>R &lt;&lt; 24 | G &lt;&lt; 16 | B &lt;&lt; 8 | A, each channel times 255 rounded half to even.</summary>
    public static int ColorToInt(Color c) => Byte(c.r) << 24 | Byte(c.g) << 16 | Byte(c.b) << 8 | Byte(c.a);

    static int Byte(float channel) => (int)MathF.Round(channel * 255f, MidpointRounding.ToEven);

    public static string DecimalToHex8(int num) => (num & 0xFF).ToString("X2", CultureInfo.InvariantCulture);

    public static string DecimalToHex24(int num) => (num & 0xFFFFFF).ToString("X6", CultureInfo.InvariantCulture);

    public static string DecimalToHex32(int num) => num.ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>Six upper-case digits RRGGBB.</summary>
    public static string EncodeColor24(Color c) => DecimalToHex24((int)((uint)ColorToInt(c) >> 8));

    /// <summary>Eight upper-case digits RRGGBBAA.</summary>
    public static string EncodeColor32(Color c) => DecimalToHex32(ColorToInt(c));

    /// <summary>Whether a colour code re-encodes to its own digits, which holds exactly when all of them are
    /// hexadecimal digits; tested that way so that reading a tag makes no strings.</summary>
    static bool IsColorCode(string text, int offset, int digits)
    {
        for (int k = 0; k < digits; k++)
            if (!IsHex(text[offset + k])) return false;
        return true;
    }
}
