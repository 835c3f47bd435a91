using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Calls <see cref="onClick"/> when the pointer leaves the node.</summary>
public class UIPointerExitListener : ScriptBehaviour, IPointerExitHandler
{
    public static PointerEventData? eventData;
    /// <summary>Kept for the script interface; exits do not set it.</summary>
    public static SceneNode? target;

    public Action? onClick;

    public static UIPointerExitListener? Get(SceneNode? node) => ListenerNode.Get<UIPointerExitListener>(node);

    public void OnPointerExit(PointerEventData e)
    {
        eventData = e;
        onClick?.Invoke();
    }
}
