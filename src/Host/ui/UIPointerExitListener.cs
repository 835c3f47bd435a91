using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Calls <see cref="onClick"/> when the pointer leaves the node.</summary>
public class UIPointerExitListener : MonoBehaviour, IPointerExitHandler
{
    public static PointerEventData? eventData;
    /// <summary>Kept for the script interface; exits do not set it.</summary>
    public static GameObject? target;

    public Action? onClick;

    public static UIPointerExitListener? Get(GameObject? node) => ListenerNode.Get<UIPointerExitListener>(node);

    public void OnPointerExit(PointerEventData e)
    {
        eventData = e;
        onClick?.Invoke();
    }
}
