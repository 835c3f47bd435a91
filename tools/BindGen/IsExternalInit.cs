namespace System.Runtime.CompilerServices;

// Records need it; netstandard2.0 predates it.
internal static class IsExternalInit
{
}
