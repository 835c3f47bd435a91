using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>A registered class: its prototype, the constructor function scripts see, and the host's callbacks.</summary>
internal sealed class ClassInfo(string name, ObjectInstance prototype, JvmConstructor? ctor, JvmDtor? dtor)
{
    public readonly string name = name;
    public readonly ObjectInstance prototype = prototype;
    public readonly JvmConstructor? ctor = ctor;
    public readonly JvmDtor? dtor = dtor;
    public ObjectInstance constructor = null!;
    public nint handle;
}
