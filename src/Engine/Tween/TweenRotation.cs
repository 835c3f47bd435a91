/*
 * Turns the eased factor into a local rotation, keeping both ends as Euler angles so that the
 * per-angle mode can sweep further than the shortest arc.
 */
namespace Engine.Tween;

/// <summary>Turns a node's local rotation between two sets of Euler angles, per angle or, with
/// <see cref="quaternionLerp"/>, along the shortest arc.</summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    public Quaternion value { get => transform.localRotation; set => transform.localRotation = value; }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // From y = 350 to y = 10, the per-angle branch passes 180 at factor 0.5, while Slerp
        // crosses the 20 degrees through 0.
        value = quaternionLerp
            ? Quaternion.Slerp(Quaternion.Euler(from), Quaternion.Euler(to), factor)
            : Quaternion.Euler(new Vector3(
                Maths.LerpUnclamped(from.x, to.x, factor),
                Maths.LerpUnclamped(from.y, to.y, factor),
                Maths.LerpUnclamped(from.z, to.z, factor)));
    }

    public static TweenRotation Begin(SceneNode go, float duration, Quaternion rot)
    {
        // A reused tween keeps its quaternionLerp, as nothing here resets it.
        var tween = Begin<TweenRotation>(go, duration);
        tween.from = tween.value.eulerAngles;
        tween.to = rot.eulerAngles;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    /// <summary>
    /// The angles are derived from a quaternion, so full turns are lost: a rotation set as 360
    /// degrees does not read back as a turn.
    /// </summary>
    public override void SetStartToCurrentValue() => from = value.eulerAngles;
    public override void SetEndToCurrentValue() => to = value.eulerAngles;
    public void SetCurrentValueToStart() => value = Quaternion.Euler(from);
    public void SetCurrentValueToEnd() => value = Quaternion.Euler(to);
}
