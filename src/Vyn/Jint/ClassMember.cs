using Jint.Native;

namespace Vyn.Runtime;

/// <summary>An instance member of a registered class as its objects reach it by name: a method's function, or a
/// property's host accessors.</summary>
internal sealed class ClassMember(JsValue? method, HostGetter? getter, HostSetter? setter)
{
    public readonly JsValue? method = method;
    public readonly HostGetter? getter = getter;
    public readonly HostSetter? setter = setter;
}
