using Engine;

namespace Host.Boot;

/// <summary>The keyboard for the scripts, through <see cref="SystemSDK.onKeyDown"/>: a key's code when it goes down,
/// then again every <see cref="RepeatSeconds"/> while it stays held, as a keyboard repeats. Scripts hear no key-up,
/// so one that walks while a key is held stops once the repeats stop.</summary>
sealed class KeyDownReports
{
    public const float RepeatSeconds = 0.1f;

    static readonly KeyCode[] keys = Enum.GetValues<KeyCode>().Where(k => k is > KeyCode.None and < KeyCode.Mouse0).ToArray();
    readonly HashSet<KeyCode> wentDown = new();
    readonly Dictionary<KeyCode, float> reported = new();

    /// <summary>Called each frame: a frame can pass without a fixed tick, so presses are noted here and reported there.</summary>
    public void NoteFrame()
    {
        if (!Input.anyKey) return;
        foreach (var key in keys)
            if (Input.GetKeyDown(key)) wentDown.Add(key);
    }

    public void Report(float now)
    {
        var hook = SystemSDK.onKeyDown;
        foreach (var key in keys)
        {
            bool down = wentDown.Contains(key), held = Input.GetKey(key);
            if (!down && !held)
            {
                reported.Remove(key);
                continue;
            }
            if (!down && reported.TryGetValue(key, out var last) && now - last < RepeatSeconds) continue;
            reported[key] = now;
            hook?.Invoke(key);
        }
        wentDown.Clear();
    }
}
