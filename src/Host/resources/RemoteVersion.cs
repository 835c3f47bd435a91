using System.Text;

namespace Host.Resources;

/// <summary>Reads the catalogue version a server publishes in "version.txt": decimal digits as the content tool
/// writes them, with white space (and a byte order mark) around them. Anything else is no version: an error page, a
/// compressed body or a number out of range must not pass for version 0 and leave the game on old content.</summary>
public static class RemoteVersion
{
    const int ShownChars = 40;

    /// <summary>The version, or false with <paramref name="problem"/> saying what came instead, cut short.</summary>
    public static bool TryRead(string? text, out int version, out string problem)
    {
        version = 0;
        problem = "";
        var digits = (text ?? "").AsSpan().Trim().Trim('\uFEFF').Trim();
        long value = 0;
        bool ok = digits.Length is > 0 and <= 10;
        foreach (var c in digits)
        {
            if (!ok) break;
            ok = c is >= '0' and <= '9';
            value = value * 10 + (c - '0');
        }
        if (ok && value <= int.MaxValue)
        {
            version = (int)value;
            return true;
        }
        problem = $"\"{Shown(text ?? "")}\" is not a version";
        return false;
    }

    /// <summary>The start of a text with its control characters written out, so a binary body stays one log line.</summary>
    public static string Shown(string text)
    {
        var shown = new StringBuilder();
        foreach (var c in text.Length > ShownChars ? text[..ShownChars] : text)
        {
            if (char.IsControl(c)) shown.Append($"\\x{(int)c:X2}");
            else shown.Append(c);
        }
        if (text.Length > ShownChars) shown.Append($"… ({text.Length} characters)");
        return shown.ToString();
    }
}
