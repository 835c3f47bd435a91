using Engine.UI;

namespace Engine.Tween;

/// <summary>Moves the value of the node's slider from <see cref="from"/> to <see cref="to"/>; its listeners hear every step.</summary>
public class TweenSlider : UITweener
{
    public float from;
    public float to = 1f;

    Slider? slider;

    /// <summary>The slider's value; 0 and writes ignored when the node has no slider.</summary>
    public float value
    {
        get => Target()?.value ?? 0f;
        set
        {
            var s = Target();
            if (s != null) s.value = value;
        }
    }

    Slider? Target() => slider ??= GetComponent<Slider>();

    protected override void OnUpdate(float factor, bool isFinished) => value = Maths.LerpUnclamped(from, to, factor);

    public static TweenSlider Begin(SceneNode go, float duration, float value)
    {
        var tween = Begin<TweenSlider>(go, duration);
        tween.from = tween.value;
        tween.to = value;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
