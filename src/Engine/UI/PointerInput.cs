/*
 * Process runs one step for the mouse or the touches. For each pointer it fetches the lasting
 * PointerEventData, updates position, movement and the topmost hit, then lets ProcessPress,
 * ProcessMove and ProcessDrag turn the changes into events. The data object carries the press,
 * drag and hover state from one frame to the next, so the order of these steps matters. Raycast
 * finds the hits from the draw order of the last frame and filters them by masks and canvas
 * groups.
 */
namespace Engine.UI;

/// <summary>The pointers an event system tracks: the three mouse buttons without a touch screen, else each finger.
/// Each frame it finds what every pointer is over and sends presses, releases, clicks, drags, enter, exit and scroll.</summary>
internal sealed class PointerInput
{
    /// <summary>
    /// The other buttons count down from here, giving -2 for the right and -3 for the middle one.
    /// </summary>
    internal const int LeftMouseId = -1;
    const float DoubleClickTime = 0.3f;

    readonly UIEventRouter system;
    readonly Dictionary<int, PointerEventData> pointers = new();
    /// <summary>
    /// Refilled by each FirstHit, so a hit must be copied out before the next test.
    /// </summary>
    readonly List<PointerHit> hits = new();
    readonly List<int> gone = new();

    public PointerInput(UIEventRouter system) => this.system = system;

    public void Clear() => pointers.Clear();

    public bool IsOver(int pointerId)
    {
        // Without touch support, id 0 also stands for the left mouse button, so a caller asking
        // for the first finger gets an answer with a mouse.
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
        // A new pointer has no earlier position, and measuring from the default one would report a
        // false jump.
        left.delta = isNew ? Vector2.zero : pos - left.position;
        left.position = pos;
        left.scrollDelta = Input.mouseScrollDelta;
        left.pointerCurrentRaycast = FirstHit(pos);
        var over = left.pointerCurrentRaycast.node;

        // The press comes first because it picks the node to drag, which ProcessDrag needs; a
        // release likewise ends the drag before another drag event could go out.
        ProcessPress(left, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), releaseExits: false);
        ProcessMove(left);
        ProcessDrag(left);

        // The right and middle buttons share the left one's hit and movement, which saves two more
        // tests of the same point.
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
            EventDelivery.ExecuteHierarchy(EventDelivery.GetEventHandler<IScrollHandler>(over), left, EventDelivery.scrollHandler);
    }

    void ProcessTouches()
    {
        var touches = Input.touches;
        foreach (var touch in touches)
        {
            var data = Pointer(touch.fingerId, PointerEventData.InputButton.Left, out _);
            bool pressed = touch.phase == TouchPhase.Began;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A finger that just landed has not moved, whatever position its data holds.
            data.delta = pressed ? Vector2.zero : touch.position - data.position;
            data.position = touch.position;
            data.pointerCurrentRaycast = FirstHit(touch.position);
            // Forces HandleEnterExit down its fresh start path, which clears old hover entries and
            // sends enter for the whole chain.
            if (pressed) data.pointerEnter = null;
            ProcessPress(data, pressed, released, releaseExits: true);
            // Removed only after ProcessPress has sent up, click, drag end and exit, all of which
            // need the data.
            if (released) pointers.Remove(touch.fingerId);
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        // A finger that vanished without an end phase (input reset) is forgotten.
        gone.Clear();
        // The ids are gathered first so that the dictionary is not changed while its keys are
        // walked.
        foreach (var id in pointers.Keys)
            if (!Array.Exists(touches, t => t.fingerId == id)) gone.Add(id);
        foreach (var id in gone) pointers.Remove(id);
    }

    /// <summary>
    /// Returns the same object for an id until it is removed, which is how a press survives into
    /// later frames. The button is set only on creation; Reset runs on each fetch.
    /// </summary>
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

    /// <summary>
    /// Press and release may both be true in one call; the press part runs first, so a quick tap
    /// still gives down, up and click in that order.
    /// </summary>
    void ProcessPress(PointerEventData data, bool pressed, bool released, bool releaseExits)
    {
        var over = data.pointerCurrentRaycast.node;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;

            // Pressing outside the selected node deselects it before the down handlers run, so one
            // of them can select anew.
            if (system.selectedNode != null && EventDelivery.GetEventHandler<ISelectHandler>(over) != system.selectedNode)
                system.SetSelectedNode(null, data);
            // A finger does not hover before it lands, so enter is sent here, ahead of down.
            if (releaseExits) HandleEnterExit(data, over);

            // When no node takes the down event, the click handler becomes the pressed node, so
            // nodes that handle only clicks still work.
            var pressHandler = EventDelivery.ExecuteHierarchy(over, data, EventDelivery.pointerDownHandler)
                ?? EventDelivery.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.unscaledTime;
            // Counts on when the same node is pressed again within 0.3 seconds, measured from
            // press to press: presses at 0, 0.2 and 0.4 give 1, 2 and 3. A slower press or another
            // node starts at 1.
            if (pressHandler != null && pressHandler == data.lastPress && now - data.clickTime < DoubleClickTime) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = pressHandler;
            data.rawPointerPress = over;
            data.pointerDrag = EventDelivery.GetEventHandler<IDragHandler>(over);
            // Sent after useDragThreshold was set back to true, so a handler can switch it off for
            // this one drag.
            if (data.pointerDrag != null) EventDelivery.Execute(data.pointerDrag, data, EventDelivery.dragPrepareHandler);
        }
        if (released)
        {
            EventDelivery.Execute(data.pointerPress, data, EventDelivery.pointerUpHandler);
            // A click needs the release to lead to the same handler as the press, so sliding off a
            // button cancels it. Failing that, a running drag is dropped on the node below.
            var clickHandler = EventDelivery.GetEventHandler<IPointerClickHandler>(over);
            if (data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
                EventDelivery.Execute(data.pointerPress, data, EventDelivery.pointerClickHandler);
            else if (data.pointerDrag != null && data.dragging)
                EventDelivery.ExecuteHierarchy(over, data, EventDelivery.dropHandler);
            data.eligibleForClick = false;
            if (data.pointerPress != null) data.lastPress = data.pointerPress;
            data.pointerPress = null;
            data.rawPointerPress = null;
            // Drop has gone out by now, and dragging and pointerDrag are cleared only afterwards,
            // so both handlers still see the drag.
            if (data.pointerDrag != null && data.dragging) EventDelivery.Execute(data.pointerDrag, data, EventDelivery.dragEndHandler);
            data.dragging = false;
            data.pointerDrag = null;
            // A lifted finger is over nothing, while a mouse stays where it is and only catches up
            // with the node below.
            if (releaseExits) HandleEnterExit(data, null);
            else if (over != data.pointerEnter) HandleEnterExit(data, over);
        }
    }

    void ProcessMove(PointerEventData data) => HandleEnterExit(data, data.pointerCurrentRaycast.node);

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag == null) return;
        if (!data.dragging)
        {
            float threshold = system.pixelDragThreshold;
            // Compares squares to spare the root: with a threshold of 10, a move of (8, 5) gives
            // 89 and waits, (8, 7) gives 113 and starts the drag.
            if (data.useDragThreshold && (data.pressPosition - data.position).sqrMagnitude < threshold * threshold) return;
            EventDelivery.Execute(data.pointerDrag, data, EventDelivery.dragStartHandler);
            // The frame that starts the drag goes on to send its first drag event as well.
            data.dragging = true;
        }
        // A drag taken by another node than the pressed one ends the press without a click.
        if (data.pointerPress != data.pointerDrag)
        {
            EventDelivery.Execute(data.pointerPress, data, EventDelivery.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        EventDelivery.Execute(data.pointerDrag, data, EventDelivery.dragHandler);
    }

    /// <summary>Sends exit to the nodes the pointer left and enter to those it came over, up to their common ancestor.</summary>
    void HandleEnterExit(PointerEventData data, SceneNode? target)
    {
        if (target == null || data.pointerEnter == null)
        {
            // Walks a copy, so a handler that changes the hovered list does not break the loop.
            foreach (var h in data.hovered.ToArray()) EventDelivery.Execute(h, data, EventDelivery.pointerExitHandler);
            data.hovered.Clear();
            if (target == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == target && target != null) return;

        // Ancestors that hold both nodes hear nothing: moving from A to B below the same parent
        // sends exit to A and enter to B only.
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null && t.node != common; t = t.parent)
            {
                EventDelivery.Execute(t.node, data, EventDelivery.pointerExitHandler);
                data.hovered.Remove(t.node);
            }
        }
        // Changed between the two loops, so exit handlers still see the old node and enter
        // handlers the new one.
        data.pointerEnter = target;
        for (var t = target!.transform; t != null && t.node != common; t = t.parent)
        {
            EventDelivery.Execute(t.node, data, EventDelivery.pointerEnterHandler);
            data.hovered.Add(t.node);
        }
    }

    /// <summary>
    /// Climbs from a, itself included, to the first node that b lies under. Null means no shared
    /// ancestor, and the callers' loops then run up to the root.
    /// </summary>
    static SceneNode? CommonRoot(SceneNode? a, SceneNode? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.node;
        return null;
    }

    PointerHit FirstHit(Vector2 position)
    {
        Raycast(position, hits);
        // The default hit has no node, which the callers read as being over nothing.
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>Tests the graphics drawn last frame from the topmost down.</summary>
    internal static void Raycast(Vector2 position, List<PointerHit> results)
    {
        results.Clear();
        var order = Rendering.FrameBuilder.canvases.drawOrder;
        // Runs backwards because what is drawn last lies on top; that makes the first result the
        // topmost.
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var target = order[i];
            var (g, canvas, cam, box) = (target.graphic, target.canvas, target.camera, target.screenBox);
            // The cheap box test discards most candidates before the exact tests further down;
            // points on the edge pass.
            if (position.x < box.xMin || position.x > box.xMax || position.y < box.yMin || position.y > box.yMax) continue;
            // The order dates from the last frame, so a graphic may have been destroyed or
            // switched off since.
            if (g.isDestroyed || !g.isLive || !g.pointerTarget || g.depth < 0) continue;
            if (!GraphicHitTester.Passes(canvas)) continue;
            if (g is ClippableGraphic { isCulled: true }) continue;
            if (cam != null && !cam.pixelRect.Contains(position)) continue;
            if (!target.Contains(position)) continue;
            if (!g.Raycast(position, cam) || !PassesFilters(g.transform, position, cam)) continue;
            results.Add(new PointerHit
            {
                node = g.node,
                eventCamera = cam,
                depth = g.depth,
                sortingOrder = canvas.sortingOrder,
                screenPosition = position,
            });
        }
    }

    /// <summary>Clipping masks above must contain the point, and every canvas group above must block the pointer.</summary>
    static bool PassesFilters(NodeTransform from, Vector2 position, Camera? cam)
    {
        // Turns false at a group that ignores its parents: that group itself must still block the
        // pointer, groups met after it no longer matter, but masks are checked all the way up.
        bool groupsCount = true;
        for (var t = from; t != null; t = t.parent)
        {
            foreach (var c in t.node.components)
            {
                switch (c)
                {
                    case RectClip { isLive: true } m when !m.AcceptsHitAt(position, cam):
                        return false;
                    case Mask m when !m.AcceptsHitAt(position, cam):
                        return false;
                    case AlphaGroup { isLive: true } g when groupsCount:
                        if (!g.blocksPointer) return false;
                        if (g.ignoreParentGroups) groupsCount = false;
                        break;
                }
            }
        }
        return true;
    }
}
