namespace Engine.UI;

/// <summary>Base of every user-interface component: it lives on a node with a UI rectangle (adding one in place of
/// a plain transform) and hears when that rectangle changes size.</summary>
public abstract class UIBehaviour : ScriptBehaviour
{
    UIRectangle? listened;
    Rect lastRect;

    public UIRectangle rectTransform
    {
        get
        {
            if (transform is not UIRectangle) node.AddComponent<UIRectangle>();
            return (UIRectangle)transform;
        }
    }

    protected override void OnCreate() => _ = rectTransform;

    protected override void OnActivate()
    {
        Listen(rectTransform);
        lastRect = rectTransform.rect;
    }

    protected override void OnDeactivate() => Listen(null);

    protected override void OnDestroy() => Listen(null);

    public virtual bool IsActive() => isLive;

    /// <summary>The own rectangle changed size or pivot (not just position).</summary>
    protected virtual void OnRectangleResized() { }

    void Listen(UIRectangle? rt)
    {
        if (listened == rt) return;
        if (listened != null) listened.changed -= RectChanged;
        listened = rt;
        if (rt != null) rt.changed += RectChanged;
    }

    void RectChanged(UIRectangle rt)
    {
        var r = rt.rect;
        if (r == lastRect) return;
        lastRect = r;
        OnRectangleResized();
    }
}
