using Engine.UI;

namespace Host.UI;

/// <summary>A tab strip: keeps at most one of its toggles on and reports the index of a newly selected one.</summary>
public class ActiveToggleGroup : UIBehaviour
{
    /// <summary>Called with the index of a toggle that comes on, unless it was the last one reported.</summary>
    public Action<int>? onValueChanged;

    bool m_AllowSwitchOff;
    readonly List<ActiveToggle> m_Toggles = new();
    ActiveToggle? m_lastToggle;

    public bool allowSwitchOff { get => m_AllowSwitchOff; set => m_AllowSwitchOff = value; }

    /// <summary>The index of the first toggle that is on, -1 when none. Setting an index in range switches that
    /// toggle on; any other index switches the selected one off without a report.</summary>
    public int Selected
    {
        get => m_Toggles.FindIndex(t => t.isOn);
        set
        {
            if (value >= 0 && value < m_Toggles.Count)
            {
                m_Toggles[value].isOn = true;
                return;
            }
            m_lastToggle = null;
            var on = m_Toggles.Find(t => t.isOn);
            if (on != null) WithSwitchOff(() => on.isOn = false);
        }
    }

    public ActiveToggle? GetToggle(int index) => index >= 0 && index < m_Toggles.Count ? m_Toggles[index] : null;

    public void RegisterToggle(ActiveToggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    public void UnregisterToggle(ActiveToggle toggle) => m_Toggles.Remove(toggle);

    public void NotifyToggleOn(ActiveToggle toggle)
    {
        if (toggle == null || !m_Toggles.Contains(toggle))
            throw new ArgumentException(string.Format("Toggle {0} is not part of ToggleGroup {1}", toggle, this));
        foreach (var t in m_Toggles.ToArray())
            if (t != toggle) t.isOn = false;
        bool report = toggle != m_lastToggle;
        // Recorded before the report, so a report that selects another tab sees this one as the last.
        m_lastToggle = toggle;
        if (report) onValueChanged?.Invoke(m_Toggles.IndexOf(toggle));
    }

    public bool AnyTogglesOn() => m_Toggles.Exists(t => t.isOn);

    public IEnumerable<ActiveToggle> ActiveToggles() => m_Toggles.Where(t => t.isOn).ToArray();

    public void SetAllTogglesOff() => WithSwitchOff(() =>
    {
        foreach (var t in m_Toggles.ToArray()) t.isOn = false;
    });

    void WithSwitchOff(Action action)
    {
        bool old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try { action(); }
        finally { m_AllowSwitchOff = old; }
    }

    protected override void Start()
    {
        if (m_Toggles.Find(t => t.isOn) is { } on) m_lastToggle = on;
    }
}
