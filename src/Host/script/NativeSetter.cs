namespace Vyn;

/// <summary>Writes an instance property; gives 1 when it was written.</summary>
public delegate int NativeSetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint value, nint exception);
