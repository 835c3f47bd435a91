using Engine;
using Engine.UI;
using Engine.UI.Events;

namespace Host.UI;

/// <summary>A tab: shows <see cref="selectedState"/> while on and <see cref="normalState"/> while off. It stays
/// registered with its group while hidden, so the group's indexes do not shift when tabs are shown or hidden.</summary>
public class ActiveToggle : UIBehaviour, IPointerClickHandler
{
    public bool interactable = true;
    public SceneNode? normalState;
    public SceneNode? selectedState;

    ActiveToggleGroup? m_Group;
    bool m_IsOn;

    /// <summary>Raised with the new state.</summary>
    public UIEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public ActiveToggleGroup? group
    {
        get => m_Group;
        set
        {
            if (m_Group == value) return;
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            if (value == null) return;
            value.RegisterToggle(this);
            if (m_IsOn && IsActive()) value.NotifyToggleOn(this);
        }
    }

    public void SetOn() => isOn = true;

    public void HandleClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public void HandleSubmit(UIEventData eventData) => Flip();

    public void OnPointerClick(PointerEventData eventData) => HandleClick(eventData);

    // Canvas element hooks of the script interface; the toggle has no geometry of its own to rebuild.
    public void Rebuild() { }
    public void LayoutComplete() { }
    public void GraphicUpdateComplete() { }

    void Flip()
    {
        if (IsActive() && interactable) isOn = !isOn;
    }

    void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group != null && IsActive())
        {
            if (m_IsOn) m_Group.NotifyToggleOn(this);
            else if (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff)
            {
                // The group may not be left without a toggle on: nothing changed.
                m_IsOn = true;
                return;
            }
        }
        ShowState();
        if (sendCallback) onValueChanged.Invoke(m_IsOn);
    }

    void ShowState()
    {
        if (normalState != null) normalState.SetActive(!m_IsOn);
        if (selectedState != null) selectedState.SetActive(m_IsOn);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Group?.RegisterToggle(this);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        ShowState();
    }

    protected override void Start() => ShowState();

    protected override void OnDestroy()
    {
        m_Group?.UnregisterToggle(this);
        base.OnDestroy();
    }
}
