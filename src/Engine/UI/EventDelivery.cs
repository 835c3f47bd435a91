namespace Engine.UI;

/// <summary>Delivers events to the enabled handler components of a node, or of the nearest node up the hierarchy
/// that has one. A handler that throws is logged; the others still run.</summary>
public static class EventDelivery
{
    public delegate void EventFunction<T>(T handler, UIEventData eventData);

    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static EventFunction<IDragPrepareHandler> dragPrepareHandler { get; } = (h, e) => h.OnDragPrepare((PointerEventData)e);
    public static EventFunction<IDragStartHandler> dragStartHandler { get; } = (h, e) => h.OnDragStart((PointerEventData)e);
    public static EventFunction<IDragHandler> dragHandler { get; } = (h, e) => h.OnDrag((PointerEventData)e);
    public static EventFunction<IDragEndHandler> dragEndHandler { get; } = (h, e) => h.OnDragEnd((PointerEventData)e);
    public static EventFunction<IDropHandler> dropHandler { get; } = (h, e) => h.OnDrop((PointerEventData)e);
    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static EventFunction<IScrollHandler> scrollHandler { get; } = (h, e) => h.OnScroll((PointerEventData)e);
    public static EventFunction<ISelectHandler> selectHandler { get; } = (h, e) => h.OnSelect(e);
    public static EventFunction<IDeselectHandler> deselectHandler { get; } = (h, e) => h.OnDeselect(e);

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on <paramref name="target"/>; whether there was one.</summary>
    public static bool Execute<T>(SceneNode? target, UIEventData eventData, EventFunction<T> functor) where T : class, IPointerReceiver
    {
        if (target == null || target.isDestroyed) return false;
        var handlers = target.components.Where(c => c is T && Usable(c)).ToArray();
        foreach (var c in handlers)
        {
            try { functor((T)(object)c, eventData); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        return handlers.Length > 0;
    }

    /// <summary>Executes on the nearest node from <paramref name="root"/> upward that handles the event; that node, or none.</summary>
    public static SceneNode? ExecuteHierarchy<T>(SceneNode? root, UIEventData eventData, EventFunction<T> functor) where T : class, IPointerReceiver
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (Execute(t.node, eventData, functor)) return t.node;
        return null;
    }

    /// <summary>The nearest node from <paramref name="root"/> upward that would handle <typeparamref name="T"/>.</summary>
    public static SceneNode? GetEventHandler<T>(SceneNode? root) where T : class, IPointerReceiver
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.node)) return t.node;
        return null;
    }

    public static bool CanHandleEvent<T>(SceneNode? go) where T : class, IPointerReceiver
    {
        if (go == null || go.isDestroyed) return false;
        foreach (var c in go.components)
            if (c is T && Usable(c)) return true;
        return false;
    }

    static bool Usable(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isLive);
}
