/*
 * Tracks whether a widget is hovered, pressed, selected or disabled, and colours its target
 * graphic to match. Pointer and selection events only set flags and call Refresh, which derives
 * one state from them and hands it to DoStateTransition. Interaction needs both the widget's own
 * switch and the cached verdict of the canvas groups. Derived widgets such as Scrollbar and Slider
 * check IsInteractable before acting and call the base handlers to keep the flags right.
 */
namespace Engine.UI;

/// <summary>Base of the widgets the pointer works: it can be switched off (alone or through canvas groups) and
/// tints its target graphic by state.</summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    bool _interactable = true;
    /// <summary>
    /// Last answer from AlphaGroup.Allows, renewed on activation and by OnCanvasGroupChanged, so
    /// IsInteractable can be read often without asking the groups again.
    /// </summary>
    bool groupsAllow = true;
    Graphic? _targetGraphic;
    StateColors _colors = StateColors.defaultColorBlock;
    Transition _transition = Transition.ColorTint;
    bool pointerInside, pointerDown, selected;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A widget being switched off gives up the selection if it holds it, so that a
            // disabled widget does not remain the selected node.
            if (!value && UIEventRouter.current is { } es && es.selectedNode == node) es.SetSelectedNode(null);
            OnInteractableChanged();
            Refresh(false);
        }
    }

    /// <summary>
    /// Changes to the look are applied at once; fades are kept for changes of state.
    /// </summary>
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; Refresh(true); } }
    public Image? image { get => _targetGraphic as Image; set => targetGraphic = value; }
    public StateColors colors { get => _colors; set { _colors = value; Refresh(true); } }
    public Transition transition { get => _transition; set { _transition = value; Refresh(true); } }

    /// <summary>Switched on, and every canvas group above allows interaction.</summary>
    public virtual bool IsInteractable() => groupsAllow && _interactable;

    /// <summary>
    /// The first match wins, so the order is the priority. A selected widget shows Pressed while
    /// held down, then returns to Selected after release even if the pointer is still over it.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : selected ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool isPointerInside => pointerInside;
    protected bool isPointerDown => pointerDown;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A graphic that was already assigned is kept; otherwise one is looked up with
        // GetComponent.
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        // The group verdict is fetched before Refresh because the state shown depends on it.
        groupsAllow = AlphaGroup.Allows(transform, g => g.interactable);
        Refresh(true);
    }

    protected override void OnDeactivate()
    {
        // Flags are cleared so that the widget does not look hovered or pressed when it is
        // activated again without a matching exit or release.
        pointerInside = pointerDown = selected = false;
        Refresh(true);
        base.OnDeactivate();
    }

    internal void OnCanvasGroupChanged()
    {
        bool allow = AlphaGroup.Allows(transform, g => g.interactable);
        // Only a changed verdict goes further, so a group change that makes no difference here
        // starts no fade.
        if (allow == groupsAllow) return;
        groupsAllow = allow;
        OnInteractableChanged();
        Refresh(false);
    }

    /// <summary>Called when <see cref="IsInteractable"/> may have changed.</summary>
    protected virtual void OnInteractableChanged() { }

    void Refresh(bool instant)
    {
        // State can still be set on a destroyed widget, but its graphic is then left alone.
        if (isDestroyed) return;
        DoStateTransition(currentSelectionState, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != Transition.ColorTint || _targetGraphic == null || !IsAlive(_targetGraphic)) return;
        // The multiplier applies to whichever colour the switch picks, so it scales all five
        // states alike.
        var c = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        } * _colors.colorMultiplier;
        _targetGraphic.FadeColorTo(c, instant ? 0f : _colors.fadeDuration, true, true);
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = UIEventRouter.current;
        // A selection change already under way is not interrupted by another, for instance when
        // Select is called from a selection callback.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedNode(node);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selecting requires an interactable widget, but the pressed flag below is set regardless.
        // A disabled widget goes on showing Disabled, and shows Pressed if it is enabled while
        // still held.
        if (IsInteractable() && eventData.eventRouter is { } es && !es.alreadySelecting) es.SetSelectedNode(node, eventData);
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Mirrors OnPointerDown: releasing another button must not end a press of the left one.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(UIEventData eventData)
    {
        // The flag follows the callbacks, not the call to Select, so it is also right when the
        // selection is changed from elsewhere.
        selected = true;
        Refresh(false);
    }

    public virtual void OnDeselect(UIEventData eventData)
    {
        selected = false;
        Refresh(false);
    }
}
