/*
 * Builds a small canvas of plain, textured, clipped and text elements, runs the real window to its
 * third frame and checks pixels of the saved screenshot. Elements are placed through Add, so the
 * coordinates in the assertions follow from the numbers in those calls. OnFrame saves the picture
 * and asks the window to quit; the reading back starts once GameWindow.Run has returned.
 */
using Engine;
using Engine.Raylib;
using Engine.UI;

namespace Window.Tests;

/// <summary>Draws a small user interface in the real window and reads the screenshot back.</summary>
public class DrawingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drawing").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    static T Add<T>(Component parent, float x, float y, float w, float h) where T : Component
    {
        var go = new SceneNode(typeof(T).Name, typeof(UIRectangle));
        var rt = (UIRectangle)go.transform;
        rt.SetParent(parent.transform, false);
        // With anchors and pivot at zero, x and y run from the parent's bottom left corner to the
        // element's own: 10, 10, 60, 40 covers x 10 to 70 and y 10 to 50.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Images_textures_text_and_clipping_reach_the_screen()
    {
        PlayerProcess.RequireDisplay();
        MainLoop.Reset(new SystemClock());
        Screen.SetSize(320, 240);
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);

        var canvas = new SceneNode("canvas", typeof(UIRectangle)).AddComponent<Canvas>();
        Add<Image>(canvas, 10, 10, 60, 40).color = Color.red;

        // Two by two pixels, bottom row green and blue, top row white and black: shows which way up textures go.
        var picture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        picture.SetPixel(0, 0, Color.green);
        picture.SetPixel(1, 0, Color.blue);
        picture.SetPixel(0, 1, Color.white);
        picture.SetPixel(1, 1, Color.black);
        picture.Apply();
        // Stretched to 80 × 80, each texel fills 40 × 40 screen pixels: texel (1, 0) covers x 140
        // to 180 and y 10 to 50, so its centre (160, 30) must be blue.
        Add<TextureImage>(canvas, 100, 10, 80, 80).texture = picture;

        var mask = Add<RectClip>(canvas, 200, 10, 50, 50);
        // Twice the mask's size, so unclipped it would reach x 300 and y 110; the points (275, 35)
        // and (225, 80) lie in that overhang and must stay background.
        Add<Image>(mask, 0, 0, 100, 100).color = new Color(1f, 1f, 0f);

        var label = Add<Text>(canvas, 10, 150, 300, 80);
        label.font = Font.defaultFont;
        label.fontSize = 60;
        label.text = "中A";

        string shot = Path.Combine(folder, "frame.png");
        int frame = 0;
        void OnFrame()
        {
            if (++frame != 3) return;
            GameWindow.SaveScreenshot(shot);
            Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(320, 240, "drawing test", 60); }
        finally { GameWindow.frameDrawn -= OnFrame; }

        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        Assert.Equal((320, 240), (image.width, image.height));
        // The picture's rows run bottom-up in engine coordinates, like the screen's.
        Color32 At(int x, int y) => image.GetPixel(x, y);
        // The camera's background, 0.2 × 255 = 51 in each channel.
        Assert.Equal(new Color32(51, 51, 51, 255), At(5, 5));
        Assert.Equal(new Color32(255, 0, 0, 255), At(40, 30));
        Assert.Equal(new Color32(0, 255, 0, 255), At(120, 30));
        Assert.Equal(new Color32(0, 0, 255, 255), At(160, 30));
        Assert.Equal(new Color32(255, 255, 255, 255), At(120, 70));
        Assert.Equal(new Color32(0, 0, 0, 255), At(160, 70));
        Assert.Equal(new Color32(255, 255, 0, 255), At(225, 35));
        Assert.Equal(new Color32(51, 51, 51, 255), At(275, 35));
        Assert.Equal(new Color32(51, 51, 51, 255), At(225, 80));
        // Some text ink in the label's area, and only there.
        int ink = 0;
        // The background's red of 51 stays under the threshold, so a blank label counts zero and a
        // solid 300 × 80 block would count 24000; both fall outside the accepted range.
        for (int y = 150; y < 230; y++)
            for (int x = 10; x < 310; x++)
                if (At(x, y).r > 200) ink++;
        Assert.InRange(ink, 300, 6000);
    }
}
