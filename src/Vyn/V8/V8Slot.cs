namespace Vyn.Runtime.V8;

/// <summary>What the host side knows of one slot of a V8 machine's object table; the object itself lives in the
/// script side's table under the same number.</summary>
internal struct V8Slot
{
    public nint udata;
    public int generation;
    public int nextFree;
    public int pins;
    // The class of an object the host made (0 for a plain one), or -1 for an object scripts made.
    public int cls;
    // The class a constructor's slot stands for, 0 for none.
    public int defines;
    public bool live;
    public bool permanent;
    public bool isArray;
    // Made by the host and not yet made on the script side.
    public bool unmade;
    // Found dead by the collector; its dtor comes with the next release of collected slots.
    public bool dying;
}
