namespace Vyn.Runtime;

/// <summary>How deep the host is inside script code of any machine: 0 is the top level, the host's own loop.</summary>
internal static class Running
{
    public static int depth;

    public static bool AtTopLevel => depth == 0;
}
