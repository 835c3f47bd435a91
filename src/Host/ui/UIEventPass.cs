using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Hands presses and releases on the node to the handlers of its parent node (that node only).</summary>
public class UIEventPass : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData e)
    {
        if (transform.parent is { } p) ExecuteEvents.Execute(p.gameObject, e, ExecuteEvents.pointerDownHandler);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (transform.parent is { } p) ExecuteEvents.Execute(p.gameObject, e, ExecuteEvents.pointerUpHandler);
    }
}
