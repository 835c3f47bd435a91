namespace Vyn.Runtime;

/// <summary>The layout of a value handle. The three low bits tell the kind: a slot of the object table (index and
/// generation above them, so a handle of a freed and reused slot reads as nothing), a place on the value stack, an
/// argument of a running callback, or one of four constants. Handles need a 64-bit process.</summary>
internal static class Handle
{
    public const nint Undefined = (0 << 3) | ConstantKind;
    public const nint Null = (1 << 3) | ConstantKind;
    public const nint False = (2 << 3) | ConstantKind;
    public const nint True = (3 << 3) | ConstantKind;

    public const int SlotKind = 1;
    public const int StackKind = 2;
    public const int ConstantKind = 3;
    public const int ArgumentKind = 4;
    public const int GenerationMask = 0x1FFF_FFFF;

    public static int Kind(nint h) => (int)(h & 7);

    public static nint ForSlot(int index, int generation) =>
        (nint)(((long)generation << 35) | ((long)(uint)index << 3) | SlotKind);

    public static int SlotIndex(nint h) => (int)(uint)((ulong)h >> 3);

    public static int SlotGeneration(nint h) => (int)((ulong)h >> 35);

    public static nint ForStack(int index) => ((nint)index << 3) | StackKind;

    public static int StackIndex(nint h) => (int)(h >> 3);

    /// <summary>Argument <paramref name="index"/> of the callback at frame depth <paramref name="frame"/>.</summary>
    public static nint ForArgument(int frame, int index) => (nint)(((long)index << 27) | ((long)frame << 3) | ArgumentKind);

    public static int ArgumentFrame(nint h) => (int)(((ulong)h >> 3) & 0xFF_FFFF);

    public static int ArgumentIndex(nint h) => (int)((ulong)h >> 27);

    public static nint ForBoolean(bool b) => b ? True : False;
}
