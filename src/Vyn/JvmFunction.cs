namespace Vyn.Runtime;

/// <summary>A host function, method or static property accessor called by scripts. <paramref name="function"/> is
/// the handle of the script function being called; read the arguments with <see cref="Jvm.jvm_get_arg"/>; return a
/// value handle (0 for no value) or the result of <see cref="Jvm.jvm_throwerr"/>.</summary>
public delegate nint JvmFunction(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception);
