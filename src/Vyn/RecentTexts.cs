using System.Text;

namespace Vyn.Runtime;

/// <summary>The strings made last from incoming UTF-8 text, found again by their bytes: the host hands the same names,
/// tags and texts over and over, and a hit costs neither a decode nor an allocation. Direct-mapped; a text longer than
/// <see cref="MaxBytes"/> is made anew every time.</summary>
internal sealed class RecentTexts<T>(int places, Func<string, T> make) where T : class
{
    public const int MaxBytes = 256;

    readonly (byte[] bytes, T value)[] entries = new (byte[], T)[places];

    public T Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes) return make(Encoding.UTF8.GetString(utf8));
        ref var entry = ref entries[TextHash.Of(utf8) & (uint)(entries.Length - 1)];
        if (entry.bytes != null && utf8.SequenceEqual(entry.bytes)) return entry.value;
        entry = (utf8.ToArray(), make(Encoding.UTF8.GetString(utf8)));
        return entry.value;
    }
}
