using Engine;
using Host.Util;

namespace Host.Boot;

/// <summary>The boot component; its fixed tick is the host's main loop.</summary>
public class root : MonoBehaviour
{
    /// <summary>The single global timer container, kept across reloads of the boot scene.</summary>
    public static readonly TimerContainer timerContainer = new();

    protected override void FixedUpdate()
    {
        timerContainer.Update();
    }

    protected override void OnDestroy()
    {
        timerContainer.Clear();
    }
}
