namespace Vyn;

/// <summary>Reads an instance property.</summary>
public delegate nint NativeGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception);
