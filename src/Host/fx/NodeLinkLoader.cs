using Engine;

namespace Host.Fx;

/// <summary>Puts an instance of another template under its node when it is created, so a template can link to a
/// template that loads apart from it.</summary>
public class NodeLinkLoader : ScriptBehaviour
{
    public ObjectTemplate? source;
    public SceneNode? clonedObj;

    protected override void OnCreate()
    {
        if (!EngineObject.IsAlive(source)) return;
        try
        {
            clonedObj = source!.Instantiate(transform, false);
        }
        catch (TemplateException e)
        {
            Debug.LogError($"'{name}' cannot link the template '{source!.name}': {e.Message}");
            return;
        }
        clonedObj.transform.localPosition = Vector3.zero;
        clonedObj.transform.localScale = Vector3.one;
    }
}
