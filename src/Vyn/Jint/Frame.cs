using Jint.Native;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>One host callback in progress: its arguments, where its transient values start, and the error it is
/// to raise when it returns.</summary>
internal sealed class Frame
{
    public VmEnv env = null!;
    // Null between callbacks, so that an old call's arguments are not kept alive.
    public JsValue[] args = null!;
    public int stackMark;
    public int argMark;
    public string? thrown;
    public JavaScriptException? scriptError;
}
