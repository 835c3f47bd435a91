/*
 * Keeps input in three layers: raw state written by the Set and Add methods, the current frame's
 * state, and the previous frame's. BeginFrame, called by MainLoop.Step before any other work that
 * reads input, shifts current to previous and raw to current, then builds the touches. The queries
 * compare current with previous, so later raw reports don't change their answers until the next
 * BeginFrame. CaptureRaw and FeedRaw work on the raw layer, so they affect a frame only when
 * called ahead of its BeginFrame.
 */
namespace Engine;

/// <summary>Input state of the current frame. The platform layer reports raw state between frames
/// (<see cref="SetMousePosition"/>, <see cref="SetMouseButton"/>, <see cref="SetKey"/>, <see cref="SetTouch"/>);
/// the loop turns it into this frame's presses, releases and touch phases. Without a touch screen the
/// left mouse button acts as finger 0.</summary>
public static class Input
{
    const int MouseButtons = 3;

    static readonly bool[] mouseNow = new bool[MouseButtons];
    static readonly bool[] mousePrev = new bool[MouseButtons];
    static readonly bool[] mouseRaw = new bool[MouseButtons];
    static readonly HashSet<KeyCode> keysRaw = new();
    static readonly HashSet<KeyCode> keysNow = new();
    static readonly HashSet<KeyCode> keysPrev = new();
    static readonly Dictionary<int, Vector2> fingersRaw = new();
    /// <summary>
    /// Last frame's touches by finger, including ended ones; their phase keeps an end from being
    /// reported twice.
    /// </summary>
    static readonly Dictionary<int, Touch> fingersPrev = new();
    static readonly List<Touch> touchList = new();
    static Vector2 mouseRawPosition;
    static readonly System.Text.StringBuilder typed = new();

    public static bool touchSupported { get; set; }
    public static bool multiTouchEnabled { get; set; } = true;
    public static Vector3 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    /// <summary>
    /// Sums the scrolling reported between frames and is zeroed once taken, whereas raw position
    /// and buttons persist until reported anew.
    /// </summary>
    static Vector2 scrollRaw;

    /// <summary>Characters typed this frame, for text entry.</summary>
    public static string inputString { get; private set; } = "";

    public static int touchCount => touchList.Count;
    /// <summary>
    /// Each read copies the list into a new array; touchCount with GetTouch avoids that.
    /// </summary>
    public static Touch[] touches => touchList.ToArray();
    public static Touch GetTouch(int index) => touchList[index];

    public static bool GetMouseButton(int button) => Valid(button) && mouseNow[button];
    /// <summary>
    /// True only in the first frame of a press: with the button up, down, down over three frames,
    /// just the second answers true.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => Valid(button) && mouseNow[button] && !mousePrev[button];
    public static bool GetMouseButtonUp(int button) => Valid(button) && !mouseNow[button] && mousePrev[button];
    public static bool GetKey(KeyCode key) => keysNow.Contains(key);
    public static bool GetKeyDown(KeyCode key) => keysNow.Contains(key) && !keysPrev.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !keysNow.Contains(key) && keysPrev.Contains(key);
    public static bool anyKey => keysNow.Count > 0 || mouseNow.Any(b => b);

    static bool Valid(int button) => button >= 0 && button < MouseButtons;

    internal static void SetMousePosition(float x, float y) => mouseRawPosition = new(x, y);

    internal static void SetMouseButton(int button, bool down)
    {
        if (Valid(button)) mouseRaw[button] = down;
    }

    internal static void AddScroll(Vector2 delta) => scrollRaw += delta;

    internal static void SetKey(KeyCode key, bool down)
    {
        if (down) keysRaw.Add(key);
        else keysRaw.Remove(key);
    }

    internal static void AddTypedCharacter(char c) => typed.Append(c);

    /// <summary>Reports a finger on the screen (down) or lifted; setting any finger marks a touch screen present.</summary>
    internal static void SetTouch(int fingerId, Vector2 position, bool down)
    {
        touchSupported = true;
        if (down) fingersRaw[fingerId] = position;
        else fingersRaw.Remove(fingerId);
    }

    internal static void CaptureRaw(Replay.SessionFrame f)
    {
        (f.mouseX, f.mouseY) = (mouseRawPosition.x, mouseRawPosition.y);
        // Packs the buttons as bits, so buttons 0 and 2 held give 1 + 4 = 5. Bits are only added,
        // so f.buttons has to start at zero.
        for (int b = 0; b < MouseButtons; b++)
            if (mouseRaw[b]) f.buttons |= 1 << b;
        // Sorting makes the same set of held keys give the same array, whatever the order in the
        // hash set.
        f.keys = keysRaw.Order().ToArray();
        (f.scrollX, f.scrollY) = (scrollRaw.x, scrollRaw.y);
        f.text = typed.ToString();
    }

    /// <summary>Replaces what the platform reported since the last frame with a recorded frame's input.</summary>
    internal static void FeedRaw(Replay.SessionFrame f)
    {
        mouseRawPosition = new(f.mouseX, f.mouseY);
        // Overwrites each button, so a clear bit also releases one that was down: 5 sets 0 and 2
        // and releases 1.
        for (int b = 0; b < MouseButtons; b++) mouseRaw[b] = (f.buttons & (1 << b)) != 0;
        keysRaw.Clear();
        keysRaw.UnionWith(f.keys);
        scrollRaw = new(f.scrollX, f.scrollY);
        typed.Clear().Append(f.text);
    }

    internal static void BeginFrame()
    {
        // The current state must move to previous before raw replaces it; in the other order both
        // would be equal and no press or release would show.
        Array.Copy(mouseNow, mousePrev, MouseButtons);
        Array.Copy(mouseRaw, mouseNow, MouseButtons);
        keysPrev.Clear();
        keysPrev.UnionWith(keysNow);
        keysNow.Clear();
        keysNow.UnionWith(keysRaw);
        mousePosition = mouseRawPosition;
        mouseScrollDelta = scrollRaw;
        scrollRaw = Vector2.zero;
        inputString = typed.ToString();
        typed.Clear();
        BuildTouches();
    }

    static void BuildTouches()
    {
        touchList.Clear();
        bool mouseFinger = !touchSupported && mouseNow[0];
        foreach (var (id, pos) in fingersRaw) touchList.Add(Track(id, pos));
        // The key check keeps finger 0 from appearing twice when a reported finger already uses
        // that id.
        if (mouseFinger && !fingersRaw.ContainsKey(0)) touchList.Add(Track(0, mousePosition));
        // A finger that is gone gets one last touch, Ended, at its last known position. In the
        // next frame its stored phase is Ended, so it is skipped and drops out.
        foreach (var (id, prev) in fingersPrev)
            if (!fingersRaw.ContainsKey(id) && !(mouseFinger && id == 0) && prev.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                touchList.Add(new Touch { fingerId = id, position = prev.position, phase = TouchPhase.Ended, tapCount = 1 });
        // Replaced only after the loops above, because Track and the search for lifted fingers
        // both need last frame's touches.
        fingersPrev.Clear();
        foreach (var t in touchList) fingersPrev[t.fingerId] = t;
    }

    static Touch Track(int id, Vector2 pos)
    {
        var t = new Touch { fingerId = id, position = pos, tapCount = 1 };
        // An id whose last touch ended counts as a new finger, so it starts with Began and no
        // movement from the old position.
        if (fingersPrev.TryGetValue(id, out var prev) && prev.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            t.deltaPosition = pos - prev.position;
            // Going from (10, 10) to (13, 14) gives a delta of (3, 4) and squared length 25, hence
            // Moved; an unchanged position gives Stationary.
            t.phase = t.deltaPosition.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        else t.phase = TouchPhase.Began;
        return t;
    }

    /// <summary>
    /// Raw state is cleared as well, so a key or button still held down counts as up until it is
    /// reported again.
    /// </summary>
    internal static void Reset()
    {
        Array.Clear(mouseNow);
        Array.Clear(mousePrev);
        Array.Clear(mouseRaw);
        keysRaw.Clear();
        keysNow.Clear();
        keysPrev.Clear();
        fingersRaw.Clear();
        fingersPrev.Clear();
        touchList.Clear();
        typed.Clear();
        inputString = "";
        mouseRawPosition = Vector2.zero;
        mousePosition = Vector3.zero;
        scrollRaw = Vector2.zero;
        mouseScrollDelta = Vector2.zero;
        touchSupported = false;
    }
}
