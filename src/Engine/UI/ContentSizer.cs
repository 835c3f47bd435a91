/*
 * Keeps one or both axes of a rectangle fitted to its content. Setters, activation and outside
 * resizes only mark the rectangle for a layout rebuild; its size is written later, when
 * SetLayoutHorizontal and SetLayoutVertical run Fit for axis 0 and axis 1.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its layout elements (a text, a layout group).</summary>
public class ContentSizer : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; SetDirty(); } }
    public FitMode verticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutMath.GetMinSize(rt, axis) : LayoutMath.GetPreferredSize(rt, axis);
        // An equal size is left alone, so a settled layout causes no further resize.
        if (rt.rect.size[axis] != size) rt.SetSizeKeepingAnchors((UIRectangle.Axis)axis, size);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        SetDirty();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        // Marks directly, because the IsActive test in SetDirty could drop the request during
        // deactivation.
        LayoutPass.MarkForRebuild(rectTransform);
    }

    protected override void OnRectangleResized()
    {
        // Resizes made during a rebuild, such as those from Fit, must not request another one.
        if (!CanvasUpdate.isRebuildingLayout) SetDirty();
    }

    void SetDirty()
    {
        if (IsActive()) LayoutPass.MarkForRebuild(rectTransform);
    }
}
