using System.Text;
using Jint.Native;

namespace Vyn.Runtime;

/// <summary>Script strings made from incoming UTF-8 text.</summary>
internal static class JsStrings
{
    sealed class CachedString(byte[] bytes, JsString value)
    {
        public readonly byte[] bytes = bytes;
        public readonly JsString value = value;
    }

    const int CachedLength = 64;

    // Property names ("x", "y", "message"...) and short values (names, tags, keys) repeat: small direct-mapped
    // caches spare a string and a script string per crossing. Names get their own so values cannot evict them.
    static readonly CachedString?[] s_keys = new CachedString?[64];
    static readonly CachedString?[] s_values = new CachedString?[256];

    public static JsString Key(ReadOnlySpan<byte> utf8) => Cached(s_keys, Utf8.Terminated(utf8));

    /// <summary>A script string of exactly these bytes, NULs included.</summary>
    public static JsString Value(ReadOnlySpan<byte> utf8) =>
        utf8.Length <= CachedLength ? Cached(s_values, utf8) : new JsString(Encoding.UTF8.GetString(utf8));

    static JsString Cached(CachedString?[] cache, ReadOnlySpan<byte> utf8)
    {
        uint hash = 2166136261;
        foreach (byte b in utf8) hash = (hash ^ b) * 16777619;
        ref var entry = ref cache[hash & (uint)(cache.Length - 1)];
        if (entry is not null && utf8.SequenceEqual(entry.bytes)) return entry.value;
        entry = new CachedString(utf8.ToArray(), new JsString(Encoding.UTF8.GetString(utf8)));
        return entry.value;
    }
}
