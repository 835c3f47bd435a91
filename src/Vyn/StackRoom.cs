using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vyn.Runtime;

/// <summary>Whether the running thread is close to the end of its stack. The engine looks only every few dozen
/// statements, so the limit keeps a wide margin; where the thread's bounds cannot be learnt, the runtime's own
/// check stands in.</summary>
internal static unsafe partial class StackRoom
{
    const nuint MaxMargin = 512 * 1024;
    /// <summary>
    /// Cached like a real limit, so a failed lookup is not repeated; 0 means not looked up yet.
    /// </summary>
    const nuint Unknown = 1;

    [ThreadStatic] static nuint t_limit;

    public static bool Low()
    {
        nuint limit = t_limit;
        if (limit == 0) t_limit = limit = Limit();
        if (limit == Unknown) return !RuntimeHelpers.TryEnsureSufficientExecutionStack();
        byte probe;
        // The stack grows downwards, so an address below the limit means that less than the margin
        // is left.
        return (nuint)(&probe) < limit;
    }

    /// <summary>How many levels a recursion of about <paramref name="perLevel"/> bytes a level may still go down
    /// before the stack runs low.</summary>
    public static int Levels(int perLevel)
    {
        nuint limit = t_limit;
        if (limit == 0) t_limit = limit = Limit();
        if (limit == Unknown) return UnknownLevels;
        byte probe;
        nuint at = (nuint)(&probe);
        return at <= limit ? 0 : (int)Math.Min(int.MaxValue, (at - limit) / (nuint)perLevel);
    }

    const int UnknownLevels = 1000;

    static nuint Limit()
    {
        try
        {
            nuint low, size;
            if (OperatingSystem.IsLinux())
            {
                byte* attr = stackalloc byte[256];
                if (pthread_getattr_np(pthread_self(), attr) != 0) return Unknown;
                int got = pthread_attr_getstack(attr, out low, out size);
                // Released before the result is checked, so the failing path frees it too.
                pthread_attr_destroy(attr);
                if (got != 0) return Unknown;
            }
            else if (OperatingSystem.IsWindows())
            {
                GetCurrentThreadStackLimits(out low, out nuint high);
                size = high - low;
            }
            else
            {
                return Unknown;
            }
            // An 8 MB stack keeps the full 512 KB, a 256 KB stack only 128 KB; otherwise a small
            // stack would count as low from the start.
            return low + Math.Min(MaxMargin, size / 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unknown;
        }
    }

    [LibraryImport("libc")]
    private static partial nint pthread_self();

    [LibraryImport("libc")]
    private static partial int pthread_getattr_np(nint thread, byte* attr);

    [LibraryImport("libc")]
    private static partial int pthread_attr_getstack(byte* attr, out nuint stackaddr, out nuint stacksize);

    [LibraryImport("libc")]
    private static partial int pthread_attr_destroy(byte* attr);

    [LibraryImport("kernel32")]
    private static partial void GetCurrentThreadStackLimits(out nuint lowLimit, out nuint highLimit);
}
