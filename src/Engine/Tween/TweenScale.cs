/*
 * Blends the local scale by the eased factor from the tween base, unclamped, so a factor of 1.1
 * between 1 and 2 gives 2.1.
 */
namespace Engine.Tween;

/// <summary>Scales a node's local scale from <see cref="from"/> to <see cref="to"/>.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.one;
    public Vector3 to = Vector3.one;

    public Vector3 value { get => transform.localScale; set => transform.localScale = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenScale Begin(SceneNode go, float duration, Vector3 scale)
    {
        var tween = Begin<TweenScale>(go, duration);
        // Has to be read before EndAtOnceIfNoDuration, which for a duration of 0 or less applies
        // the end scale at once and would leave from equal to it.
        tween.from = tween.value;
        tween.to = scale;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
