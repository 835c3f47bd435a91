namespace Engine.UI;

/// <summary>An event passed to handlers; a handler may mark it used.</summary>
public class UIEventData
{
    public UIEventData(UIEventRouter? eventRouter) => this.eventRouter = eventRouter;

    public UIEventRouter? eventRouter { get; }
    public bool used { get; private set; }

    public void Use() => used = true;
    public void Reset() => used = false;

    public SceneNode? selectedObject
    {
        get => eventRouter?.selectedNode;
        set => eventRouter?.SetSelectedNode(value, this);
    }
}
