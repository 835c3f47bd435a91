namespace Vyn;

/// <summary>A script-callable function: static or instance method, static property accessor.</summary>
public delegate nint NativeFunction(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception);
