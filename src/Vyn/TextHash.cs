using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vyn.Runtime;

/// <summary>Where a text goes in the caches of recent strings: its length and five 8-byte windows spread over it, which
/// cover texts of up to 40 bytes whole. Longer texts that agree in all windows share a place and take turns; the caches
/// compare whole texts, so this only decides how well they spread, at a few cycles whatever the length.</summary>
internal static class TextHash
{
    public static uint Of(ReadOnlySpan<byte> text)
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
            ulong w = start | (ulong)Unsafe.Add(ref start, n >> 1) << 8 | (ulong)Unsafe.Add(ref start, n - 1) << 16;
            h += w * 0xC2B2AE3D27D4EB4F;
        }
        h ^= h >> 31;
        h *= 0x94D049BB133111EB;
        return (uint)(h >> 32);
    }
}
