using Engine;

namespace Host.Boot;

/// <summary>The host's scenes and the one a run starts with.</summary>
public static class Scenes
{
    public const string Root = "root";
    public const string First = Root;

    public static void Register()
    {
        SceneManager.RegisterScene(Root, () => new GameObject("root").AddComponent<root>());
        SceneManager.RegisterScene(Host.UI.Showcase.SceneName, () => Host.UI.Showcase.Build());
    }
}
