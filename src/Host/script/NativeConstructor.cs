namespace Vyn;

/// <summary>Builds the host object behind `new Class(...)` and gives the bound script object.</summary>
public delegate nint NativeConstructor(nint context, nint ctor, int argcnt, nint args, nint exception);
