using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Hands presses and releases on the node to the handlers of its parent node (that node only).</summary>
public class UIEventPass : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData e)
    {
        if (transform.parent is { } p) EventDelivery.Execute(p.node, e, EventDelivery.pointerDownHandler);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (transform.parent is { } p) EventDelivery.Execute(p.node, e, EventDelivery.pointerUpHandler);
    }
}
