namespace Vyn.Runtime.V8;

/// <summary>A registered class of a V8 machine: its id on the script side, its constructor's handle and the host's
/// callbacks.</summary>
internal sealed class V8Class(int id, string name, JvmConstructor? ctor, JvmDtor? dtor)
{
    public readonly int id = id;
    public readonly string name = name;
    public readonly JvmConstructor? ctor = ctor;
    public readonly JvmDtor? dtor = dtor;
    public nint handle;
}
