using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>Where a registration between <c>jvm_reg_start</c> and <c>jvm_reg_end</c> stands.</summary>
internal sealed class Registration
{
    public readonly Stack<ObjectInstance> modules = new();
    public ClassBuilder? cls;
    public ObjectInstance? enumObject;
    public string? enumName;
}
