namespace Vyn;

/// <summary>What the bindings give the scripts, as the build saw it: the script declarations (which the content
/// build writes out for the script compiler) and the registered classes and enumerations, in registration order.</summary>
internal static partial class ScriptApi
{
    internal sealed record Class(string module, string name, Type type, bool constructible, Property[] properties, Method[] methods);

    internal sealed record Property(string name, bool isStatic, bool writable);

    internal sealed record Method(string name, bool isStatic);

    internal sealed record Enumeration(string module, Type type);
}
