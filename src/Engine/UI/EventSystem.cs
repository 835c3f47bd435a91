namespace Engine.UI;

/// <summary>Turns mouse and touch input into pointer events on the user interface. One per scene: the first enabled
/// one is <see cref="current"/>. The main loop has it process input once per frame, after the fixed ticks and before
/// the frame ticks, so every frame tick sees this frame's pointer state.</summary>
public class EventSystem : MonoBehaviour
{
    static readonly List<EventSystem> systems = new();

    readonly PointerInput input;
    bool selecting;

    public EventSystem() => input = new PointerInput(this);

    public static EventSystem? current => systems.Count > 0 ? systems[0] : null;

    /// <summary>How far in pixels a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject { get; private set; }
    public bool alreadySelecting => selecting;

    protected override void OnEnable()
    {
        if (!systems.Contains(this)) systems.Add(this);
    }

    protected override void OnDisable()
    {
        systems.Remove(this);
        input.Clear();
    }

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData(this));

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (selecting)
        {
            Debug.LogError($"Attempting to select {selected?.name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (selected == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            var data = pointer ?? new BaseEventData(this);
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            currentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>Whether the mouse is over a user-interface graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerInput.LeftMouseId);

    /// <summary>Whether the pointer with this id is over a user-interface graphic. Without a touch screen the mouse
    /// also answers for finger 0, as the input treats the left button as that finger.</summary>
    public bool IsPointerOverGameObject(int pointerId) => input.IsOver(pointerId);

    /// <summary>The graphics under the screen point of <paramref name="eventData"/>, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => PointerInput.Raycast(eventData.position, results);

    internal static void ProcessCurrent()
    {
        var es = current;
        if (es == null || !es.isActiveAndEnabled) return;
        try { es.input.Process(); }
        catch (Exception e) { Debug.LogException(e, es); }
    }

    internal static void ResetAll() => systems.Clear();
}
