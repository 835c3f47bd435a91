using Jint.Native;
using Jint.Runtime.Descriptors;

namespace Vyn.Runtime;

/// <summary>The members of a class being registered; the class objects are made when it is closed.</summary>
internal sealed class ClassBuilder
{
    public readonly List<(string name, PropertyDescriptor desc)> instanceMembers = [];
    public readonly List<(string name, ClassMember member)> members = [];
    public readonly List<(string name, PropertyDescriptor desc)> staticMembers = [];
    // Their receiver is the class's constructor, which does not exist yet.
    public readonly List<HostFunction> staticFunctions = [];
}
