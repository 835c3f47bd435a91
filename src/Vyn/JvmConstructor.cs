namespace Vyn.Runtime;

/// <summary>The constructor of a registered class, run by <c>new Module.Class(...)</c>. <paramref name="ctor"/> is
/// the class handle; return the new object, normally made with <see cref="Jvm.jvm_make_object"/>.</summary>
public delegate nint JvmConstructor(nint context, nint ctor, int argcnt, nint args, nint exception);
