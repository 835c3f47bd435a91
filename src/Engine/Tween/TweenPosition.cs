/*
 * Blends two points by the eased factor and writes the result through value, which picks world or
 * local space by worldSpace at the moment of access, so from and to are taken in that space.
 */
namespace Engine.Tween;

/// <summary>Moves a node from <see cref="from"/> to <see cref="to"/>, in its parent's space or, with <see cref="worldSpace"/>, in the world.</summary>
public class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set
        {
            if (worldSpace) transform.position = value;
            else transform.localPosition = value;
        }
    }

    /// <summary>
    /// Not clamped, so a curve can overshoot: going from 0 to 10, a factor of 1.2 gives 0 * -0.2 +
    /// 10 * 1.2 = 12.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenPosition Begin(SceneNode go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition Begin(SceneNode go, float duration, Vector3 pos, bool worldSpace)
    {
        var tween = Begin<TweenPosition>(go, duration);
        // Must precede the read of value, so that from is captured in the same space as pos.
        tween.worldSpace = worldSpace;
        tween.from = tween.value;
        tween.to = pos;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
