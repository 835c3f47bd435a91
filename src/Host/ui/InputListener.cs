using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Watches the touch screen (the mouse is finger 0): a tap on the world is reported on release with the
/// node and point a ray through it hits, a touch that begins over the user interface is reported as a UI click and
/// never tracked, and a finger that travels past <see cref="fingerActionSensitivity"/> reports one four-way swipe
/// instead of a tap. A second finger going down while one is tracked taps at once.</summary>
public class InputListener : ScriptBehaviour
{
    public const int FINGER_STATE_NULL = 0;
    public const int FINGER_STATE_TOUCH = 1;
    public const int FINGER_STATE_ADD = 2;
    const int NoFinger = -1000;

    /// <summary>A world tap: the node hit and the world point.</summary>
    public Action<SceneNode, float, float, float>? onClick;
    public Action? onUIClick;
    /// <summary>A swipe: (1, 0) right, (-1, 0) left, (0, 1) up, (0, -1) down.</summary>
    public Action<int, int>? onGuesture;
    /// <summary>The swipe threshold in screen pixels.</summary>
    public float fingerActionSensitivity = Screen.width * 0.05f;
    public float fingerBeginX;
    public float fingerBeginY;
    public int fingerTouchState = FINGER_STATE_NULL;
    /// <summary>Only touches with an index below this are looked at.</summary>
    public int maxCount = 2;
    public int fingerID = NoFinger;
    public float lastClickTime;
    /// <summary>The least real time in seconds between two clicks that <see cref="ProcessClick"/> accepts.</summary>
    public float clickDelta = 0.33f;
    Camera? mainCamera;

    protected override void Start()
    {
        fingerActionSensitivity = Screen.width * 0.05f;
        mainCamera = Camera.main;
    }

    protected override void Update()
    {
        int touches = Input.touchCount;
        for (int i = 0; i < touches && i < maxCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began: Began(touch); break;
                case TouchPhase.Moved: Moved(touch); break;
                case TouchPhase.Ended or TouchPhase.Canceled: Ended(touch); break;
            }
        }
    }

    void Began(Touch touch)
    {
        if (UIEventRouter.current is { } router && router.IsPointerOverNode(touch.fingerId))
        {
            onUIClick?.Invoke();
            return;
        }
        if (fingerID != NoFinger)
        {
            Tap(touch.position);
            return;
        }
        fingerID = touch.fingerId;
        if (fingerTouchState != FINGER_STATE_NULL) return;
        fingerTouchState = FINGER_STATE_TOUCH;
        fingerBeginX = touch.position.x;
        fingerBeginY = touch.position.y;
    }

    void Moved(Touch touch)
    {
        if (touch.fingerId != fingerID || fingerTouchState != FINGER_STATE_TOUCH) return;
        float dx = touch.position.x - fingerBeginX, dy = touch.position.y - fingerBeginY;
        if (dx * dx + dy * dy <= fingerActionSensitivity * fingerActionSensitivity) return;
        fingerTouchState = FINGER_STATE_ADD;
        if (MathF.Abs(dx) > MathF.Abs(dy)) onGuesture?.Invoke(MathF.Sign(dx), 0);
        else onGuesture?.Invoke(0, dy > 0f ? 1 : -1);
    }

    void Ended(Touch touch)
    {
        if (touch.fingerId != fingerID) return;
        bool swiped = fingerTouchState == FINGER_STATE_ADD;
        // The finger is released before the callback runs, so a failing script cannot leave it tracked.
        fingerTouchState = FINGER_STATE_NULL;
        fingerID = NoFinger;
        if (!swiped) Tap(touch.position);
    }

    /// <summary>A world tap at the mouse position, at most once per <see cref="clickDelta"/> seconds of real time.</summary>
    public void ProcessClick()
    {
        float now = Time.realtimeSinceStartup;
        if (now - lastClickTime < clickDelta) return;
        lastClickTime = now;
        Tap(Input.mousePosition);
    }

    void Tap(Vector2 screen)
    {
        if (onClick == null) return;
        if (mainCamera == null || mainCamera.isDestroyed) mainCamera = Camera.main;
        if (mainCamera == null) return;
        if (Physics.Raycast(mainCamera.ScreenPointToRay(screen), out var hit))
            onClick(hit.node, hit.point.x, hit.point.y, hit.point.z);
    }
}
