using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Has the canvas scaler on its node match the height on screens at least as wide (in aspect) as the
/// reference resolution, and the width on narrower ones, so the reference area always fits.</summary>
public class UIFixer : UIBehaviour
{
    public UIScaler? canvasScaler;

    // The engine only reports size changes once the component listens, so the first fit runs on enable.
    protected override void OnActivate()
    {
        base.OnActivate();
        Fit();
    }

    protected override void OnRectangleResized() => Fit();

    void Fit()
    {
        canvasScaler = GetComponent<UIScaler>();
        if (canvasScaler == null) return;
        var reference = canvasScaler.referenceResolution;
        float screenAspect = (float)Screen.width / Screen.height;
        canvasScaler.matchWidthOrHeight = screenAspect >= reference.x / reference.y ? 1f : 0f;
    }
}
