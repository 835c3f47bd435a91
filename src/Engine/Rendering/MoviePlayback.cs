/*
 * Leaves the draw list it is given unchanged, as AddFrame's body is empty.
 */
namespace Engine;

public static class MoviePlayback
{
    internal static void AddFrame(Rendering.DrawList list) { }
}
