using System.Runtime.InteropServices;
using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>One entry of the object table: the stable handle of one script object for its life.</summary>
internal struct Slot
{
    public GCHandle weak;
    // Set while pinned or permanent, so that the object cannot be collected.
    public ObjectInstance? strong;
    public VmEnv? env;
    public ClassInfo? cls;
    public JvmDtor? dtor;
    public int generation;
    public int pins;
    public int nextFree;
    public bool live;
    public bool permanent;
}
