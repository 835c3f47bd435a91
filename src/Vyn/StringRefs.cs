namespace Vyn.Runtime;

/// <summary>Strings given out by <c>jvm_tostr</c> until <c>jvm_towstr_and_release</c> copies and frees them. The host
/// almost always takes each one back before asking for the next, so a single reference has a place of its own.</summary>
internal static class StringRefs
{
    const nint Single = 1;

    static string? s_single;
    static string?[] s_strings = new string?[16];
    static int[] s_free = new int[16];
    static int s_freeCount;
    static int s_used;

    public static nint Add(string s)
    {
        if (s_single == null)
        {
            s_single = s;
            return Single;
        }
        int index;
        if (s_freeCount > 0)
        {
            index = s_free[--s_freeCount];
        }
        else
        {
            if (s_used == s_strings.Length) Array.Resize(ref s_strings, s_strings.Length * 2);
            index = s_used++;
        }
        s_strings[index] = s;
        return index + 2;
    }

    public static string Take(nint r)
    {
        if (r == Single && s_single is { } single)
        {
            s_single = null;
            return single;
        }
        nint index = r - 2;
        if ((nuint)index >= (nuint)s_used || s_strings[index] is not { } s) throw new ArgumentException($"not a string reference: {r}");
        s_strings[index] = null;
        if (s_freeCount == s_free.Length) Array.Resize(ref s_free, s_free.Length * 2);
        s_free[s_freeCount++] = (int)index;
        return s;
    }
}
