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
        SceneManager.RegisterScene(Splash, BuildSplash);
        SceneManager.RegisterScene(Root, () => new GameObject("root").AddComponent<root>());
        SceneManager.RegisterScene(Host.UI.Showcase.SceneName, () => Host.UI.Showcase.Build());
    }

    /// <summary>A camera, the event system and a full-screen picture on a canvas, with the splash component.</summary>
    static void BuildSplash()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.backgroundColor = Color.black;
        EngineObject.DontDestroyOnLoad(cam);
        var events = new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        EngineObject.DontDestroyOnLoad(events);
        var canvas = new GameObject("splash", typeof(RectTransform)).AddComponent<Engine.UI.Canvas>();
        var picture = new GameObject("picture", typeof(RectTransform));
        var rt = (RectTransform)picture.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        var img = picture.AddComponent<Engine.UI.RawImage>();
        img.color = Color.black;
        canvas.gameObject.AddComponent<Logo>().img = img;
    }
}
