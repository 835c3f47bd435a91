namespace Vyn.Runtime;

/// <summary>Writes an instance property of a registered class; returns 1 when the value was taken. A 0 without a
/// thrown error is not reported to the script.</summary>
public delegate int JvmSetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint value, nint exception);
