using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>A registered class: its prototype, the constructor function scripts see, and the host's callbacks.</summary>
internal sealed class ClassInfo(string name, ClassPrototype prototype, ClassInfo? baseClass, JvmConstructor? ctor, JvmDtor? dtor)
{
    const int RecentNames = 32;

    public readonly string name = name;
    public readonly ClassPrototype prototype = prototype;
    public readonly ClassInfo? baseClass = baseClass;
    public readonly JvmConstructor? ctor = ctor;
    public readonly JvmDtor? dtor = dtor;
    public ObjectInstance constructor = null!;
    public nint handle;

    // Every instance member by name, inherited ones included, with how many bases up its owner is: what an
    // object of exactly this class reaches without walking the prototype chain.
    readonly Dictionary<string, (ClassMember member, int depth)> members = [];

    // The names looked up last: a script's property names are the same string objects every time the same code runs,
    // so a hit mostly compares references and never hashes the text. Misses are kept too.
    readonly (string? key, ClassMember? member, int depth)[] recent = new (string?, ClassMember?, int)[RecentNames];

    public void AddMembers(List<(string name, ClassMember member)> own)
    {
        if (baseClass != null)
        {
            foreach (var (n, (member, depth)) in baseClass.members) members[n] = (member, depth + 1);
        }
        foreach (var (n, member) in own) members[n] = (member, 0);
    }

    public bool Has(string key) => members.ContainsKey(key);

    /// <summary>A script changed the prototype's property of this name: the table no longer answers for it.</summary>
    public void Forget(string key)
    {
        members.Remove(key);
        Array.Clear(recent);
    }

    /// <summary>The member, while the prototypes between this class and its owner still link as registered.</summary>
    public ClassMember? Member(string key)
    {
        ref var r = ref recent[Slot(key)];
        if (!ReferenceEquals(r.key, key) && !string.Equals(r.key, key))
        {
            members.TryGetValue(key, out var found);
            r = (key, found.member, found.depth);
        }
        var c = this;
        for (int i = 0; i < r.depth; i++)
        {
            if (!ReferenceEquals(c.prototype.Prototype, c.baseClass!.prototype)) return null;
            c = c.baseClass;
        }
        return r.member;
    }

    // Names of one class differ mostly in length and in their first, middle and last letters.
    static int Slot(string key) =>
        key.Length == 0 ? 0 : (key.Length + key[0] * 3 + key[key.Length >> 1] * 5 + key[^1] * 7) & (RecentNames - 1);
}
