/*
 * Stores size hints for LayoutMath and an ignore flag that makes LayoutGroup leave the node out.
 * Setters go through Set, which marks the layout only when a value really changes, and switching
 * the component on or off marks it too. The sizes are plain stored numbers, so the calculation
 * steps have nothing to do.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes that layout groups read for its node; unset values are -1.</summary>
public class LayoutHints : UIBehaviour, ILayoutSource, ILayoutIgnorer
{
    bool _ignoreLayout;
    /// <summary>
    /// LayoutMath skips negative values, so -1 lets another source on the node decide, while 0 is a
    /// real value that can override one.
    /// </summary>
    float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;
    /// <summary>
    /// Beats the default priority 0 of a LayoutGroup on the same node.
    /// </summary>
    int _layoutPriority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int layoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        SetDirty();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        SetDirty();
    }

    void SetDirty()
    {
        // Doesn't ask whether the component is active, so switching it off still triggers a
        // rebuild without its hints.
        if (!isDestroyed) LayoutPass.MarkForRebuild(rectTransform);
    }
}
