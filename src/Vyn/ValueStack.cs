namespace Vyn.Runtime;

/// <summary>The transient values handed to the host: primitives by their place here, and (for a machine whose objects
/// live in .NET) the objects the host was just given, kept alive until the call or callback that received them returns.
/// Shared by every environment of both machines, since everything runs on the main thread.</summary>
internal static class ValueStack
{
    /// <summary>Marks an entry whose value is its <see cref="StackValue.number"/>.</summary>
    public static readonly object Number = new();

    static StackValue[] s_items = new StackValue[256];
    static int s_top;

    public static int Count => s_top;
    public static int Capacity => s_items.Length;

    public static nint Push(object value)
    {
        int top = s_top;
        var items = s_items;
        if ((uint)top >= (uint)items.Length) items = Grow();
        items[top].value = value;
        s_top = top + 1;
        return Handle.ForStack(top);
    }

    public static nint PushNumber(double number)
    {
        int top = s_top;
        var items = s_items;
        if ((uint)top >= (uint)items.Length) items = Grow();
        items[top].value = Number;
        items[top].number = number;
        s_top = top + 1;
        return Handle.ForStack(top);
    }

    public static void Keep(object value) => Push(value);

    public static ref StackValue Get(nint h)
    {
        int index = Handle.StackIndex(h);
        if ((uint)index >= (uint)s_top) Throw.Stale(h, "call");
        return ref s_items[index];
    }

    public static void Cut(int mark)
    {
        var items = s_items;
        for (int i = s_top - 1; i >= mark; i--) items[i].value = null;
        if (mark < s_top) s_top = mark;
    }

    static StackValue[] Grow()
    {
        Array.Resize(ref s_items, s_items.Length * 2);
        return s_items;
    }
}
