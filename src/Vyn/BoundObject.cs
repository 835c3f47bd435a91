using Jint;
using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>A script object made by the host: an instance of a registered class carrying the host's user datum.</summary>
internal sealed class BoundObject(Engine engine, nint udata) : ObjectInstance(engine)
{
    public readonly nint udata = udata;
    public nint handle;
    public SlotKeeper? keeper;
}
