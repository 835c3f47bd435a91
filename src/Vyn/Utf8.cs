using System.Text;
using Jint.Native;

namespace Vyn.Runtime;

/// <summary>Text coming in: UTF-8, ending at the first NUL or at the end of the span.</summary>
internal static class Utf8
{
    sealed record CachedKey(byte[] bytes, JsString key);

    // Property names repeat ("x", "y", "message"...): a small direct-mapped cache spares a string per read.
    static readonly CachedKey?[] s_keys = new CachedKey?[64];

    public static string Text(ReadOnlySpan<byte> utf8) => Encoding.UTF8.GetString(Terminated(utf8));

    public static ReadOnlySpan<byte> Terminated(ReadOnlySpan<byte> utf8)
    {
        int nul = utf8.IndexOf((byte)0);
        return nul < 0 ? utf8 : utf8[..nul];
    }

    public static JsString Key(ReadOnlySpan<byte> utf8)
    {
        utf8 = Terminated(utf8);
        uint hash = 2166136261;
        foreach (byte b in utf8) hash = (hash ^ b) * 16777619;
        ref var entry = ref s_keys[hash & 63];
        if (entry != null && utf8.SequenceEqual(entry.bytes)) return entry.key;
        entry = new CachedKey(utf8.ToArray(), new JsString(Encoding.UTF8.GetString(utf8)));
        return entry.key;
    }
}
