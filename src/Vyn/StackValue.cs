namespace Vyn.Runtime;

/// <summary>A value stack entry: a machine's value, or a number when the value is <see cref="ValueStack.Number"/>.
/// A struct so that stores into the stack skip the array's type check.</summary>
internal struct StackValue
{
    public object? value;
    public double number;
}
