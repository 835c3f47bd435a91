using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Stretches itself over its parent, but on a canvas wider than the reference width narrows to exactly
/// that width, centred.</summary>
public class UIBlack : UIBehaviour
{
    public UIRectangle? rect;
    public UIScaler? canvasScaler;
    public Canvas? canvas;

    bool fitting;

    // The engine only reports size changes once the component listens, so the first fit runs on enable.
    protected override void OnActivate()
    {
        base.OnActivate();
        Fit();
    }

    protected override void OnRectangleResized() => Fit();

    void Fit()
    {
        // Setting the rectangle below reports changes of it again.
        if (fitting) return;
        fitting = true;
        try
        {
            if (!IsAlive(canvasScaler) || !IsAlive(canvas))
            {
                rect = rectTransform;
                rect.anchorMin = Vector2.zero;
                rect.anchorMax = Vector2.one;
                rect.pivot = new Vector2(0.5f, 0.5f);
                rect.sizeDelta = Vector2.zero;
                rect.anchoredPosition = Vector2.zero;
                var parent = transform.parent?.node;
                canvasScaler = parent?.GetComponentInParent<UIScaler>();
                canvas = parent?.GetComponentInParent<Canvas>();
                if (canvasScaler == null || canvas == null) return;
            }
            float canvasWidth = Screen.width / canvas!.scaleFactor;
            float reference = canvasScaler!.referenceResolution.x;
            rect!.sizeDelta = reference < canvasWidth ? new Vector2(reference - canvasWidth, 0f) : Vector2.zero;
        }
        finally { fitting = false; }
    }
}
