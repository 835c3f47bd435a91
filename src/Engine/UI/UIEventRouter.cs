namespace Engine.UI;

/// <summary>Turns mouse and touch input into pointer events on the user interface. One per scene: the first enabled
/// one is <see cref="current"/>. The main loop has it process input once per frame, after the fixed ticks and before
/// the frame ticks, so every frame tick sees this frame's pointer state.</summary>
public class UIEventRouter : ScriptBehaviour
{
    static readonly List<UIEventRouter> systems = new();

    readonly PointerInput input;
    bool selecting;

    public UIEventRouter() => input = new PointerInput(this);

    public static UIEventRouter? current => systems.Count > 0 ? systems[0] : null;

    /// <summary>How far in pixels a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public SceneNode? selectedNode { get; private set; }
    public bool alreadySelecting => selecting;

    protected override void OnActivate()
    {
        if (!systems.Contains(this)) systems.Add(this);
    }

    protected override void OnDeactivate()
    {
        systems.Remove(this);
        input.Clear();
    }

    public void SetSelectedNode(SceneNode? selected) => SetSelectedNode(selected, new UIEventData(this));

    public void SetSelectedNode(SceneNode? selected, UIEventData? pointer)
    {
        if (selecting)
        {
            Debug.LogError($"Attempting to select {selected?.name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (selected == selectedNode) return;
        selecting = true;
        try
        {
            var data = pointer ?? new UIEventData(this);
            EventDelivery.Execute(selectedNode, data, EventDelivery.deselectHandler);
            selectedNode = selected;
            EventDelivery.Execute(selected, data, EventDelivery.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>Whether the mouse is over a user-interface graphic that takes the pointer.</summary>
    public bool IsPointerOverNode() => IsPointerOverNode(PointerInput.LeftMouseId);

    /// <summary>Whether the pointer with this id is over a user-interface graphic. Without a touch screen the mouse
    /// also answers for finger 0, as the input treats the left button as that finger.</summary>
    public bool IsPointerOverNode(int pointerId) => input.IsOver(pointerId);

    /// <summary>The graphics under the screen point of <paramref name="eventData"/>, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<PointerHit> results) => PointerInput.Raycast(eventData.position, results);

    internal static void ProcessCurrent()
    {
        var es = current;
        if (es == null || !es.isLive) return;
        try { es.input.Process(); }
        catch (Exception e) { Debug.LogException(e, es); }
    }

    internal static void ResetAll() => systems.Clear();
}
