namespace Vyn.Runtime;

/// <summary>Reads an instance property of a registered class; <paramref name="name"/> is the property name in UTF-8.</summary>
public delegate nint JvmGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception);
