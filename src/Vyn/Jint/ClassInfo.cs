using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>A registered class: its prototype, the constructor function scripts see, and the host's callbacks.</summary>
internal sealed class ClassInfo(string name, ObjectInstance prototype, ClassInfo? baseClass, JvmConstructor? ctor, JvmDtor? dtor)
{
    public readonly string name = name;
    public readonly ObjectInstance prototype = prototype;
    public readonly ClassInfo? baseClass = baseClass;
    public readonly JvmConstructor? ctor = ctor;
    public readonly JvmDtor? dtor = dtor;
    public ObjectInstance constructor = null!;
    public nint handle;

    // Every instance member by name, inherited ones included, with how many bases up its owner is: what an
    // object of exactly this class reaches without walking the prototype chain.
    public readonly Dictionary<string, (ClassMember member, int depth)> members = [];

    public void AddMembers(List<(string name, ClassMember member)> own)
    {
        if (baseClass != null)
        {
            foreach (var (n, (member, depth)) in baseClass.members) members[n] = (member, depth + 1);
        }
        foreach (var (n, member) in own) members[n] = (member, 0);
    }

    /// <summary>The member, while the prototypes between this class and its owner still link as registered.</summary>
    public ClassMember? Member(string key)
    {
        if (!members.TryGetValue(key, out var found)) return null;
        var c = this;
        for (int i = 0; i < found.depth; i++)
        {
            if (!ReferenceEquals(c.prototype.Prototype, c.baseClass!.prototype)) return null;
            c = c.baseClass;
        }
        return found.member;
    }
}
