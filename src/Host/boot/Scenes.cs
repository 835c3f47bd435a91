using Engine;

namespace Host.Boot;

/// <summary>The host's scenes and the one a run starts with.</summary>
public static class Scenes
{
    public const string Splash = "splash";
    public const string Root = "root";
    public const string First = Splash;

    /// <summary>Also the host's start-up: templates may name the host's own components and its bundles' objects.</summary>
    public static void Register()
    {
        TemplateTypes.Register(typeof(Scenes).Assembly);
        ObjectTemplate.assetResolver ??= (path, _) => Host.Resources.ResLoader.LoadAsset(path)?.source;
        SceneControl.RegisterScene(Splash, BuildSplash);
        SceneControl.RegisterScene(Root, () => new SceneNode("root").AddComponent<root>());
        SceneControl.RegisterScene(Host.UI.Showcase.SceneName, () => Host.UI.Showcase.Build());
    }

    /// <summary>A camera, the event system and a full-screen picture on a canvas, with the splash component.</summary>
    static void BuildSplash()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.backgroundColor = Color.black;
        EngineObject.KeepAcrossScenes(cam);
        var events = new SceneNode("UIEventRouter").AddComponent<Engine.UI.UIEventRouter>();
        EngineObject.KeepAcrossScenes(events);
        var canvas = new SceneNode("splash", typeof(UIRectangle)).AddComponent<Engine.UI.Canvas>();
        var picture = new SceneNode("picture", typeof(UIRectangle));
        var rt = (UIRectangle)picture.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        var img = picture.AddComponent<Engine.UI.TextureImage>();
        img.color = Color.black;
        canvas.node.AddComponent<Logo>().img = img;
    }
}
