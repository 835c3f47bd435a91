namespace Engine.UI;

/// <summary>The pointers an event system tracks: the three mouse buttons without a touch screen, else each finger.
/// Each frame it finds what every pointer is over and sends presses, releases, clicks, drags, enter, exit and scroll.</summary>
internal sealed class PointerInput
{
    internal const int LeftMouseId = -1;
    const float DoubleClickTime = 0.3f;

    readonly EventSystem system;
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<RaycastResult> hits = new();
    readonly List<int> gone = new();

    public PointerInput(EventSystem system) => this.system = system;

    public void Clear() => pointers.Clear();

    public bool IsOver(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var data) && !(pointerId == 0 && !Input.touchSupported && pointers.TryGetValue(LeftMouseId, out data)))
            return false;
        return data.pointerEnter != null;
    }

    public void Process()
    {
        if (Input.touchSupported) ProcessTouches();
        else ProcessMouse();
    }

    void ProcessMouse()
    {
        Vector2 pos = Input.mousePosition;
        var left = Pointer(LeftMouseId, PointerEventData.InputButton.Left, out bool isNew);
        left.delta = isNew ? Vector2.zero : pos - left.position;
        left.position = pos;
        left.scrollDelta = Input.mouseScrollDelta;
        left.pointerCurrentRaycast = FirstHit(pos);
        var over = left.pointerCurrentRaycast.gameObject;

        ProcessPress(left, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), releaseExits: false);
        ProcessMove(left);
        ProcessDrag(left);

        for (int b = 1; b <= 2; b++)
        {
            var data = Pointer(LeftMouseId - b, (PointerEventData.InputButton)b, out _);
            data.delta = left.delta;
            data.position = pos;
            data.pointerCurrentRaycast = left.pointerCurrentRaycast;
            ProcessPress(data, Input.GetMouseButtonDown(b), Input.GetMouseButtonUp(b), releaseExits: false);
            ProcessDrag(data);
        }

        if (left.IsScrolling() && over != null)
            ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), left, ExecuteEvents.scrollHandler);
    }

    void ProcessTouches()
    {
        var touches = Input.touches;
        foreach (var touch in touches)
        {
            var data = Pointer(touch.fingerId, PointerEventData.InputButton.Left, out _);
            bool pressed = touch.phase == TouchPhase.Began;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            data.delta = pressed ? Vector2.zero : touch.position - data.position;
            data.position = touch.position;
            data.pointerCurrentRaycast = FirstHit(touch.position);
            if (pressed) data.pointerEnter = null;
            ProcessPress(data, pressed, released, releaseExits: true);
            if (released) pointers.Remove(touch.fingerId);
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        // A finger that vanished without an end phase (input reset) is forgotten.
        gone.Clear();
        foreach (var id in pointers.Keys)
            if (!Array.Exists(touches, t => t.fingerId == id)) gone.Add(id);
        foreach (var id in gone) pointers.Remove(id);
    }

    PointerEventData Pointer(int id, PointerEventData.InputButton button, out bool isNew)
    {
        isNew = !pointers.TryGetValue(id, out var data);
        if (isNew)
        {
            data = new PointerEventData(system) { pointerId = id, button = button };
            pointers[id] = data;
        }
        data!.Reset();
        return data;
    }

    void ProcessPress(PointerEventData data, bool pressed, bool released, bool releaseExits)
    {
        var over = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;

            if (system.currentSelectedGameObject != null && ExecuteEvents.GetEventHandler<ISelectHandler>(over) != system.currentSelectedGameObject)
                system.SetSelectedGameObject(null, data);
            if (releaseExits) HandleEnterExit(data, over);

            var pressHandler = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.unscaledTime;
            if (pressHandler != null && pressHandler == data.lastPress && now - data.clickTime < DoubleClickTime) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = pressHandler;
            data.rawPointerPress = over;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            else if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
            data.eligibleForClick = false;
            if (data.pointerPress != null) data.lastPress = data.pointerPress;
            data.pointerPress = null;
            data.rawPointerPress = null;
            if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            if (releaseExits) HandleEnterExit(data, null);
            else if (over != data.pointerEnter) HandleEnterExit(data, over);
        }
    }

    void ProcessMove(PointerEventData data) => HandleEnterExit(data, data.pointerCurrentRaycast.gameObject);

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag == null) return;
        if (!data.dragging)
        {
            float threshold = system.pixelDragThreshold;
            if (data.useDragThreshold && (data.pressPosition - data.position).sqrMagnitude < threshold * threshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        // A drag taken by another node than the pressed one ends the press without a click.
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>Sends exit to the nodes the pointer left and enter to those it came over, up to their common ancestor.</summary>
    void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target == null || data.pointerEnter == null)
        {
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (target == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == target && target != null) return;

        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target!.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    RaycastResult FirstHit(Vector2 position)
    {
        Raycast(position, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>Tests the graphics drawn last frame from the topmost down.</summary>
    internal static void Raycast(Vector2 position, List<RaycastResult> results)
    {
        results.Clear();
        var order = Rendering.FrameBuilder.canvases.drawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var target = order[i];
            var (g, canvas, cam, box) = (target.graphic, target.canvas, target.camera, target.screenBox);
            if (position.x < box.xMin || position.x > box.xMax || position.y < box.yMin || position.y > box.yMax) continue;
            if (g.isDestroyed || !g.isActiveAndEnabled || !g.raycastTarget || g.depth < 0) continue;
            if (g is MaskableGraphic { isCulled: true }) continue;
            if (cam != null && !cam.pixelRect.Contains(position)) continue;
            if (!target.Contains(position)) continue;
            if (!g.Raycast(position, cam) || !PassesFilters(g.transform, position, cam)) continue;
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                eventCamera = cam,
                depth = g.depth,
                sortingOrder = canvas.sortingOrder,
                screenPosition = position,
            });
        }
    }

    /// <summary>Clipping masks above must contain the point, and every canvas group above must block the pointer.</summary>
    static bool PassesFilters(Transform from, Vector2 position, Camera? cam)
    {
        bool groupsCount = true;
        for (var t = from; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                switch (c)
                {
                    case RectMask2D { isActiveAndEnabled: true } m when !m.IsRaycastLocationValid(position, cam):
                        return false;
                    case Mask m when !m.IsRaycastLocationValid(position, cam):
                        return false;
                    case CanvasGroup { isActiveAndEnabled: true } g when groupsCount:
                        if (!g.blocksRaycasts) return false;
                        if (g.ignoreParentGroups) groupsCount = false;
                        break;
                }
            }
        }
        return true;
    }
}
