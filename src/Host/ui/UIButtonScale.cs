using Engine;
using Engine.Tween;
using Engine.UI;

namespace Host.UI;

/// <summary>Shrinks <see cref="tweenTarget"/> while the node is pressed and springs it back on release. A quick tap
/// still shows at least <see cref="backDeltaFactor"/> of the press animation before springing back.</summary>
public class UIButtonScale : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public SceneNode? tweenTarget;
    /// <summary>Scale factors while pressed, applied to the rest scale.</summary>
    public Vector3 pressed = new(0.8f, 0.8f, 0.8f);
    public float duration = 0.15f;
    public float backDeltaFactor = 0.6f;
    /// <summary>The rest scale, read from the target at start.</summary>
    public Vector3 mScale;
    public float nextDuration;

    bool hasRestScale;

    protected override void Start()
    {
        if (!IsAlive(tweenTarget)) tweenTarget = node;
        mScale = tweenTarget!.transform.localScale;
        hasRestScale = true;
    }

    bool ready => enabled && hasRestScale && IsAlive(tweenTarget);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!ready) return;
        CancelInvoke(nameof(BackLateCall));
        TweenScale.Begin(tweenTarget!, duration, Vector3.Scale(mScale, pressed));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!ready) return;
        var tween = tweenTarget!.GetComponent<TweenScale>();
        bool running = tween != null && tween.enabled;
        float factor = tween?.tweenFactor ?? 0f;
        if (running && factor < backDeltaFactor)
        {
            nextDuration = backDeltaFactor * duration;
            Invoke(nameof(BackLateCall), (backDeltaFactor - factor) * duration);
            return;
        }
        nextDuration = running ? factor * duration : duration;
        BackLateCall();
    }

    public void BackLateCall()
    {
        if (IsAlive(tweenTarget)) TweenScale.Begin(tweenTarget!, nextDuration, mScale);
    }

    protected override void OnDeactivate()
    {
        // Before the first start there is no rest scale to go back to.
        if (!hasRestScale || !IsAlive(tweenTarget)) return;
        var tween = tweenTarget!.GetComponent<TweenScale>();
        if (tween == null) return;
        tween.value = mScale;
        tween.enabled = false;
    }
}
