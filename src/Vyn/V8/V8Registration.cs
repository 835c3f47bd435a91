using Microsoft.ClearScript.V8.FastProxy;

namespace Vyn.Runtime.V8;

/// <summary>Where a registration between <c>jvm_reg_start</c> and <c>jvm_reg_end</c> stands on a V8 machine.</summary>
internal sealed class V8Registration
{
    public readonly Stack<string> modules = new();
    public V8ClassBuilder? cls;
    public string? enumName;
    public List<(string name, double value)>? enumFields;

    public string Module => modules.Count > 0 ? modules.Peek() : "";
}

/// <summary>The members of a class being registered: what the script side makes when the class is closed.</summary>
internal sealed class V8ClassBuilder
{
    public readonly List<(char kind, string name, int fn, int setter)> members = [];
    public readonly List<V8FastHostFunction> fns = [];
    // The host functions whose own handle (their "function" argument) the script side gives back.
    public readonly List<V8HostFunction?> owners = [];

    public int Add(V8FastHostFunction fn)
    {
        fns.Add(fn);
        return fns.Count - 1;
    }
}
