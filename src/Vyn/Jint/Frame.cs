using Jint.Native;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>One host callback in progress: its arguments, where its transient values start, and the error it is
/// to raise when it returns. Each frame keeps its place in the frame stack, so its handle never changes.</summary>
internal sealed class Frame(nint handle)
{
    public readonly nint handle = handle;
    public VmEnv env = null!;
    // Empty between callbacks, so that an old call's arguments are not kept alive.
    public JsValue[] args = Frames.NoArgs;
    public int stackMark;
    public int argMark;
    public string? thrown;
    public JavaScriptException? scriptError;
}
