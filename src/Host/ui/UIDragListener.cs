using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Calls <see cref="onDrag"/> on every drag event of the node.</summary>
public class UIDragListener : ScriptBehaviour, IDragHandler
{
    public static PointerEventData? eventData;
    /// <summary>Kept for the script interface; drags do not set it.</summary>
    public static SceneNode? target;

    public Action? onDrag;

    public static UIDragListener? Get(SceneNode? node) => ListenerNode.Get<UIDragListener>(node);

    public void OnDrag(PointerEventData e)
    {
        eventData = e;
        onDrag?.Invoke();
    }
}
