namespace Engine.Tween;

/// <summary>The base of every tween: drives a factor from 0 to 1 (or back) over <see cref="duration"/> seconds
/// after <see cref="delay"/>, eases it and hands it to <see cref="OnUpdate"/>.</summary>
public abstract class UITweener : ScriptBehaviour
{
    public enum Method { Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3, BounceIn = 4, BounceOut = 5 }

    public enum Style { Once = 0, Loop = 1, PingPong = 2 }

    public Method method = Method.Linear;
    public Style style = Style.Once;
    /// <summary>Applied after the easing when set.</summary>
    public AnimationCurve? animationCurve;
    /// <summary>True: the game clock, which time scale slows; false: real time.</summary>
    public bool timeScaled = true;
    public float delay;
    public float duration = 1f;
    /// <summary>Called once when a Once tween ends; cleared just before it is called.</summary>
    public Action? onFinished;
    /// <summary>The node whose components get <see cref="callWhenFinished"/> called by name at the end.</summary>
    public SceneNode? eventReceiver;
    public string? callWhenFinished;

    bool begun;
    float startTime;
    int lastFrame = -1;
    float factor;
    float amountDuration = -1f;
    float amount = 1f;

    /// <summary>Progress per second: 1 / <see cref="duration"/>, or 1000 when it is 0; negative while playing in reverse.</summary>
    public float amountPerDelta
    {
        get
        {
            if (amountDuration != duration)
            {
                amountDuration = duration;
                float size = duration > 0f ? 1f / duration : 1000f;
                amount = amount < 0f ? -size : size;
            }
            return amount;
        }
    }

    public float tweenFactor { get => factor; set => factor = Maths.Clamp01(value); }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    protected override void Update()
    {
        float now = timeScaled ? Time.time : Time.unscaledTime;
        float delta = timeScaled ? Time.deltaTime : Time.unscaledDeltaTime;
        if (!begun)
        {
            begun = true;
            startTime = now + delay;
            delta = 0f;
        }
        if (now < startTime) return;
        // A second tick in one frame (Play ticks at once) adds nothing, and no time from before the delay ran out counts.
        if (Time.frameCount == lastFrame) delta = 0f;
        lastFrame = Time.frameCount;
        delta = Math.Min(delta, now - startTime);

        factor += duration == 0f ? Math.Sign(amountPerDelta) : amountPerDelta * delta;
        if (style == Style.Loop)
        {
            if (factor > 1f || factor < 0f) factor -= MathF.Floor(factor);
        }
        else if (style == Style.PingPong)
        {
            if (factor > 1f)
            {
                factor = 1f - (factor - MathF.Floor(factor));
                amount = -amount;
            }
            else if (factor < 0f)
            {
                factor = -factor;
                factor -= MathF.Floor(factor);
                amount = -amount;
            }
        }

        if (style == Style.Once && (duration == 0f || factor > 1f || factor < 0f))
        {
            factor = Maths.Clamp01(factor);
            // Disabled first, so a tween that starts itself again in its last update goes on without the notices.
            enabled = false;
            Sample(factor, true);
            if (!enabled) Finished();
        }
        else Sample(factor, false);
    }

    void Finished()
    {
        var callback = onFinished;
        onFinished = null;
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        if (eventReceiver != null && !string.IsNullOrEmpty(callWhenFinished))
            TweenMessage.Send(eventReceiver, callWhenFinished, this);
    }

    /// <summary>Applies the eased <paramref name="factor"/> (clamped to 0..1) through <see cref="OnUpdate"/>.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float f = Maths.Clamp01(factor);
        float v = Ease(method, f);
        if (animationCurve != null) v = animationCurve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    public static float Ease(Method method, float f) => method switch
    {
        Method.EaseIn => 1f - MathF.Sin((1f - f) * MathF.PI * 0.5f),
        Method.EaseOut => MathF.Sin(f * MathF.PI * 0.5f),
        Method.EaseInOut => f - MathF.Sin(f * 2f * MathF.PI) / (2f * MathF.PI),
        Method.BounceIn => 1f - Bounce(1f - f),
        Method.BounceOut => Bounce(f),
        _ => f,
    };

    /// <summary>The usual bounce: a fall to 1 followed by three shrinking hops.</summary>
    static float Bounce(float f)
    {
        const float k = 7.5625f, d = 2.75f;
        if (f < 1f / d) return k * f * f;
        if (f < 2f / d) { f -= 1.5f / d; return k * f * f + 0.75f; }
        if (f < 2.5f / d) { f -= 2.25f / d; return k * f * f + 0.9375f; }
        f -= 2.625f / d;
        return k * f * f + 0.984375f;
    }

    /// <summary>Plays toward the end (forward) or the start, from the current factor.</summary>
    public void Play(bool forward)
    {
        amount = Math.Abs(amountPerDelta);
        if (!forward) amount = -amount;
        if (!enabled)
        {
            enabled = true;
            begun = false;
        }
        // Applies the current factor at once rather than a frame late.
        if (isLive) Update();
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Back to the start of the current direction, applied at once; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        begun = false;
        factor = amountPerDelta < 0f ? 1f : 0f;
        Sample(factor, false);
    }

    /// <summary>Turns back: from part way or the end toward the start, from the start toward the end.</summary>
    public void Toggle()
    {
        amount = factor > 0f ? -amountPerDelta : Math.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>The node's tween of type <typeparamref name="T"/>, added when it has none, restarted from factor 0
    /// to run once over <paramref name="duration"/> seconds. The easing, the curve and <see cref="onFinished"/> stay.</summary>
    public static T Begin<T>(SceneNode go, float duration) where T : UITweener
    {
        var tween = go.GetComponent<T>() ?? go.AddComponent<T>();
        tween.begun = false;
        tween.factor = 0f;
        tween.duration = duration;
        tween.amount = Math.Abs(tween.amountPerDelta);
        tween.style = Style.Once;
        tween.eventReceiver = null;
        tween.callWhenFinished = null;
        tween.enabled = true;
        return tween;
    }

    /// <summary>For the stock Begin operations: with no time to run, the end is shown at once and the tween stops.</summary>
    protected void EndAtOnceIfNoDuration(float duration)
    {
        if (duration > 0f) return;
        Sample(1f, true);
        enabled = false;
    }

    /// <summary>Shows the tween at <paramref name="factor"/>, already eased.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }
    public virtual void SetEndToCurrentValue() { }
}
