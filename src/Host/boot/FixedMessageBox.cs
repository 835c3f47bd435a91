using Engine;
using Engine.UI;
using Host.Resources;
using Host.UI;

namespace Host.Boot;

/// <summary>The two-button confirmation box of the boot, the package check and the scripts.</summary>
public class FixedMessageBox
{
    public const string TemplatePath = "ui/FixedMessageBox.prefab";

    /// <summary>Shows the box; the callback runs once, with true for confirm and false for cancel.</summary>
    public static void Show(string text, Action<bool>? callback)
    {
        var box = ResLoader.LoadAsset(TemplatePath)?.Instantiate(null, false) ?? FromPackage();
        if (box == null)
        {
            Diag.Log.logError($"{TemplatePath} is not loaded; cannot ask: {text}");
            callback?.Invoke(false);
            return;
        }
        box.SetActive(true);
        var elements = box.GetComponent<ElementsMapper>();
        var info = elements?.GetElement<Text>("infoText");
        if (info != null) info.text = text;

        void Answer(bool confirmed)
        {
            var cb = callback;
            callback = null;
            cb?.Invoke(confirmed);
            EngineObject.Destroy(box);
        }
        var confirm = UIClickListener.Get(elements?.GetElement("btnConfirm"));
        if (confirm != null) confirm.onClick = () => Answer(true);
        var cancel = UIClickListener.Get(elements?.GetElement("btnCancel"));
        if (cancel != null) cancel.onClick = () => Answer(false);
    }

    /// <summary>The box made straight from the package's own bundle, for a question asked before any catalogue
    /// is usable, such as a full disk at first start.</summary>
    static SceneNode? FromPackage()
    {
        string path;
        try { path = CachePath.InPackage(ResLoader.GetNewPathExt(TemplatePath)!); }
        catch (ArgumentException) { return null; }
        if (!File.Exists(path)) return null;
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle == null) return null;
        try
        {
            return bundle.LoadAllAssets().OfType<ObjectTemplate>().FirstOrDefault()?.Instantiate();
        }
        catch (TemplateException e)
        {
            Diag.Log.logError($"{path}: {e.Message}");
            return null;
        }
        finally
        {
            bundle.Unload(false);
        }
    }
}
