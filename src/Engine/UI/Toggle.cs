/*
 * Keeps an on/off state, shows it by fading a graphic and tells listeners when it changes. Clicks
 * and the isOn setter lead to Set, which stores the value, lets the group switch others off or
 * refuse, and then plays the effect and invokes the callback. The toggle is registered with its
 * group only while active, but remembers the group in between.
 */
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>An on/off switch that a click flips. In a group, switching one on switches the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (the check mark), hidden while off.</summary>
    public Graphic? graphic { get; set; }
    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;
    public UIEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            SetGroup(value, true);
        }
    }

    /// <summary>
    /// With store false only the registration changes and _group is kept, so a toggle that was
    /// deactivated can rejoin the same group later.
    /// </summary>
    void SetGroup(ToggleGroup? newGroup, bool store)
    {
        _group?.UnregisterToggle(this);
        if (store) _group = newGroup;
        if (newGroup != null && IsActive())
        {
            newGroup.RegisterToggle(this);
            if (_isOn) newGroup.NotifyToggleOn(this);
        }
    }

    void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        // Stored before the group is asked: AnyTogglesOn then sees the new state, and toggles
        // being switched off find this one already on and may go off.
        _isOn = value;
        if (_group != null && _group.isLive && IsActive())
        {
            // The last toggle on in a group that may not be empty stays on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                bool refused = !value;
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
                // A refused switch-off ends as it began, with no effect and no callback.
                if (refused) return;
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // Comes after the group's work, so toggles switched off by this one report their change
        // first.
        if (sendCallback) onValueChanged.Invoke(_isOn);
    }

    void PlayEffect(bool instant) => graphic?.FadeAlphaTo(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);

    protected override void OnActivate()
    {
        base.OnActivate();
        SetGroup(_group, false);
        // The graphic takes the right state at once, without a fade, when the toggle appears.
        PlayEffect(true);
    }

    protected override void OnDeactivate()
    {
        SetGroup(null, false);
        base.OnDeactivate();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        // Goes through the setter, so the group may still refuse to switch the last toggle off.
        isOn = !isOn;
    }
}
