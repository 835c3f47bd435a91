namespace Vyn;

/// <summary>Marks a static method that the scripting library calls back, with the delegate type of its shape.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NativeCallbackAttribute : Attribute
{
    public NativeCallbackAttribute(Type shape) => this.shape = shape;

    public Type shape { get; }
}
