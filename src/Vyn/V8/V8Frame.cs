namespace Vyn.Runtime.V8;

/// <summary>One host callback in progress on a V8 machine: its arguments, where its transient values start, and the
/// error it is to raise when it returns.</summary>
internal sealed class V8Frame
{
    public V8Env env = null!;
    public V8Arg[] args = new V8Arg[8];
    public int count;
    public int stackMark;
    public int argMark;
    public int orphanMark;
    public string? thrown;
    // The slot of a script error met while the callback read values, 0 for none.
    public int scriptError;
}
