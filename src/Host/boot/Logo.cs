using Engine;
using Engine.UI;
using Host.Diag;
using Host.Resources;

namespace Host.Boot;

/// <summary>The splash scene: shows the splash picture, prepares the debug console, starts unpacking the
/// package, fades out and loads the boot scene.</summary>
public class Logo : ScriptBehaviour
{
    public TextureImage? img;

    protected override void Start()
    {
        if (img != null && AndroidAssetLoader.IsExists(AndroidAssetLoader.splashscreenAssetPath))
        {
            img.color = new Color32(0, 0, 0, 255);
            StartTask(AndroidAssetLoader.LoadImage(AndroidAssetLoader.splashscreenAssetPath, img));
        }
        OutPutPanel.ins.PreLoadUIRes();
        OutPutPanel.ins.Register();
        BuildinAssetManager.Load();
        Invoke(nameof(FadeOut), 2f);
        Invoke(nameof(LoadRoot), 2.5f);
    }

    void FadeOut() => img?.FadeAlphaTo(0f, 1f, false);

    void LoadRoot() => SceneControl.LoadScene(Scenes.Root);
}
