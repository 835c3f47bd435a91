namespace Engine.UI;

/// <summary>Base of every user-interface component: it lives on a node with a UI rectangle (adding one in place of
/// a plain transform) and hears when that rectangle changes size.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    RectTransform? listened;
    Rect lastRect;

    public RectTransform rectTransform
    {
        get
        {
            if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
            return (RectTransform)transform;
        }
    }

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        Listen(rectTransform);
        lastRect = rectTransform.rect;
    }

    protected override void OnDisable() => Listen(null);

    protected override void OnDestroy() => Listen(null);

    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The own rectangle changed size or pivot (not just position).</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    void Listen(RectTransform? rt)
    {
        if (listened == rt) return;
        if (listened != null) listened.changed -= RectChanged;
        listened = rt;
        if (rt != null) rt.changed += RectChanged;
    }

    void RectChanged(RectTransform rt)
    {
        var r = rt.rect;
        if (r == lastRect) return;
        lastRect = r;
        OnRectTransformDimensionsChange();
    }
}
