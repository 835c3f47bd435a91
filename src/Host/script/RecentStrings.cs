using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vyn;

/// <summary>The strings read last from scripts, found again by their text: scripts hand the same names, tags and keys
/// over and over, and a hit gives back the string read last time instead of a new copy. Direct-mapped, main thread
/// only; a text longer than <see cref="MaxLength"/> is copied every time.</summary>
internal static class RecentStrings
{
    public const int MaxLength = 256;

    static readonly string?[] s_strings = new string?[256];

    public static string Get(ReadOnlySpan<char> units)
    {
        if (units.Length > MaxLength) return new string(units);
        ref var entry = ref s_strings[Place(MemoryMarshal.AsBytes(units)) & (uint)(s_strings.Length - 1)];
        if (entry == null || !units.SequenceEqual(entry)) entry = new string(units);
        return entry;
    }

    // The length and five 8-byte windows spread over the text, which cover texts of up to 20 units whole: a few cycles
    // whatever the length. Longer texts that agree in all windows take turns in one place.
    static uint Place(ReadOnlySpan<byte> text)
    {
        int n = text.Length;
        ref byte start = ref MemoryMarshal.GetReference(text);
        ulong h = (ulong)n * 0x9E3779B97F4A7C15;
        if (n >= 8)
        {
            int last = n - 8;
            h += Unsafe.ReadUnaligned<ulong>(ref start) * 0xC2B2AE3D27D4EB4F;
            h += Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, last >> 2)) * 0x165667B19E3779F9;
            h += Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, last >> 1)) * 0xD6E8FEB86659FD93;
            h += Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, last - (last >> 2))) * 0x9FB21C651E98DF25;
            h += Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, last)) * 0xFF51AFD7ED558CCD;
        }
        else if (n >= 4)
        {
            ulong w = Unsafe.ReadUnaligned<uint>(ref start) | (ulong)Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref start, n - 4)) << 32;
            h += w * 0xC2B2AE3D27D4EB4F;
        }
        else if (n > 0)
        {
            h += Unsafe.ReadUnaligned<ushort>(ref start) * 0xC2B2AE3D27D4EB4F;
        }
        h ^= h >> 31;
        h *= 0x94D049BB133111EB;
        return (uint)(h >> 32);
    }
}
