using Engine;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws one frame: the clear colour of the first camera, black without one.</summary>
internal static class FrameDrawer
{
    public static void Draw()
    {
        var cams = Camera.allCameras;
        var c = cams.Length > 0 ? (Color32)cams[0].backgroundColor : new Color32(0, 0, 0, 255);
        RL.ClearBackground(new Raylib_cs.Color(c.r, c.g, c.b, (byte)255));
    }
}
