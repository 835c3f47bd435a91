using System.Diagnostics.CodeAnalysis;

namespace Vyn.Runtime;

/// <summary>Throws kept out of the hot methods, so that those stay small enough to inline.</summary>
internal static class Throw
{
    [DoesNotReturn]
    public static void Stale(nint h, string what) =>
        throw new ArgumentException($"stale value handle {h}: the {what} that made it has returned");

    [DoesNotReturn]
    public static void NoCallback(nint h) => throw new ArgumentException($"no host callback {h} is running");
}
