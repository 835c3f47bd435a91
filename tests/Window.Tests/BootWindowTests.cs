using Content.Build;
using Content.Serve;
using Engine;
using Engine.Raylib;
using Host.Boot;
using Host.Resources;

namespace Window.Tests;

/// <summary>The demo in the real window: the splash, the loading view, then the root script's own screen, whose
/// button, clicked with the real mouse, opens the message box.</summary>
public class BootWindowTests : IDisposable
{
    const int Width = 800, Height = 450;
    readonly string root = Directory.CreateTempSubdirectory("bootwindow").FullName;

    public void Dispose() => Directory.Delete(root, true);

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    [Fact]
    public void The_window_shows_the_splash_the_loading_view_and_the_script_screen_and_the_button_opens_the_box()
    {
        PlayerProcess.RequireDisplay();
        var output = Path.Combine(root, "out");
        var game = Path.Combine(RepoRoot(), "game");
        using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
            new ContentBuilder(game, output, ContentManifest.Load(game), TextWriter.Null).Build(signer);
        using var server = new ResourceServer(Path.Combine(output, "remote"));
        var savedUrl = global::game.Config.remoteResUrl;
        var ready = false;
        void OnLog(string m, string _, LogType t)
        {
            if (m.Contains("game ready")) ready = true;
        }

        MainLoop.Reset(new SystemClock());
        Screen.SetSize(Width, Height);
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        Application.streamingAssetsPath = Path.Combine(output, "shipped");
        AssetCaching.ForgetPaths();
        global::game.Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        Application.logMessageReceived += OnLog;

        string splash = Shot("splash"), loading = Shot("loading"), screen = Shot("screen"), box = Shot("box");
        int frame = 0, readyAt = -1, clickAt = -1;
        bool sawLoadingView = false;
        Task? click = null;
        void OnFrame()
        {
            frame++;
            if (frame == 10) GameWindow.SaveScreenshot(splash);
            if (!sawLoadingView && SceneNode.Find("LoadingView") != null && SceneNode.Find("DemoScreen") == null)
            {
                sawLoadingView = true;
                GameWindow.SaveScreenshot(loading);
            }
            if (ready && readyAt < 0) readyAt = frame;
            if (readyAt > 0 && frame == readyAt + 5)
            {
                GameWindow.SaveScreenshot(screen);
                click = Task.Run(() => Mouse.ClickInOwnWindow(Width / 2 + 80, Height / 2 + 20));
            }
            if (clickAt < 0 && SceneNode.Find("FixedMessageBox") != null) clickAt = frame;
            if (clickAt > 0 && frame == clickAt + 5)
            {
                GameWindow.SaveScreenshot(box);
                Application.Quit();
            }
            if (frame > 3000) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try
        {
            Scenes.Register();
            SceneControl.LoadSceneNow(Scenes.First);
            GameWindow.Run(Width, Height, "boot", 0);
        }
        finally
        {
            GameWindow.frameDrawn -= OnFrame;
            Application.logMessageReceived -= OnLog;
            MainLoop.Reset(new SystemClock());
            AssetWriterThread.Destroy();
            AssetCaching.OnDestroy();
            global::game.Config.remoteResUrl = savedUrl;
            AssetCaching.ResetRemoteRoot();
        }
        click?.Wait();

        Assert.True(readyAt > 0, "the root script never said it was ready");
        Assert.True(sawLoadingView, "the loading view never showed alone");
        Assert.True(clickAt > 0, "the click on the script's button opened no message box");

        Pixels.AssertColour(Pixels.Load(splash), Width / 2, Height / 2, 0, 0, 0);
        // The loading picture is a dusk gradient, never black.
        var view = Pixels.Load(loading);
        Assert.True(Pixels.At(view, 20, 20).b > 60, $"no loading picture: {Pixels.At(view, 20, 20)}");
        var shown = Pixels.Load(screen);
        Pixels.AssertColour(shown, Width / 2 - 170, Height / 2 - 20, 242, 179, 38, 4);   // the script's picture
        Pixels.AssertColour(shown, Width / 2 + 10, Height / 2 - 20, 61, 140, 61, 4);     // its button
        Pixels.AssertColour(Pixels.Load(box), Width / 2, Height / 2 + 110, 43, 43, 58, 4); // the message box panel
    }

    string Shot(string name) => Path.Combine(root, name + ".png");
}
