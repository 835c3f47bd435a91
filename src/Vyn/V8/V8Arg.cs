namespace Vyn.Runtime.V8;

/// <summary>One argument of a host callback in progress, copied out of the call: its handle, and for a number or a
/// string its value, read in place through an argument handle.</summary>
internal struct V8Arg
{
    public nint handle;
    public double number;
    public string? text;
}
