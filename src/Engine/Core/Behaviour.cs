/*
 * Holds a component's on/off flag and runs an overridable hook when it changes.
 */
namespace Engine;

/// <summary>A component that can be switched on and off.</summary>
public class Behaviour : Component
{
    bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!isDestroyed) OnEnabledChanged();
        }
    }

    /// <summary>
    /// Checks isDestroyed first, so a destroyed component answers false without touching node.
    /// </summary>
    [AnswersWhenDestroyed]
    public bool isLive => !isDestroyed && _enabled && node.activeInTree;

    internal virtual void OnEnabledChanged() { }
}
