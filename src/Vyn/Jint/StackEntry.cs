using Jint.Native;

namespace Vyn.Runtime;

/// <summary>A value stack entry; a struct so that stores into the stack skip the array's type check.</summary>
internal struct StackEntry
{
    public JsValue? value;
}
