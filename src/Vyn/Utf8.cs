using System.Text;

namespace Vyn.Runtime;

/// <summary>Text coming in: UTF-8, ending at the first NUL or at the end of the span.</summary>
internal static class Utf8
{
    public static string Text(ReadOnlySpan<byte> utf8) => Encoding.UTF8.GetString(Terminated(utf8));

    public static ReadOnlySpan<byte> Terminated(ReadOnlySpan<byte> utf8)
    {
        int nul = utf8.IndexOf((byte)0);
        return nul < 0 ? utf8 : utf8[..nul];
    }
}
