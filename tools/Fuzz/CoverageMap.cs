using System.Runtime.InteropServices;
using SharpFuzz.Common;

namespace Fuzz;

/// <summary>The edge map that an instrumented build of the readers writes to: the one AFL hands over when it
/// runs the fuzzer, otherwise one of our own, so the same build also measures what the blind mutator reaches.
/// An uninstrumented build never touches it.</summary>
public static unsafe class CoverageMap
{
    const int Size = 1 << 16;

    public static void Install()
    {
        if (Trace.SharedMem == null) Trace.SharedMem = (byte*)NativeMemory.AllocZeroed(Size);
    }

    public static void Clear() => new Span<byte>(Trace.SharedMem, Size).Clear();

    /// <summary>Edges (pairs of branches, hashed into the map as AFL does) seen since the last clear.</summary>
    public static int Edges()
    {
        int seen = 0;
        for (int i = 0; i < Size; i++)
            if (Trace.SharedMem[i] != 0) seen++;
        return seen;
    }

}
