using Engine;
using Engine.Tween;

namespace Host.Fx;

/// <summary>Moves a node from where it was toward another node, which may move meanwhile: the target is read on every
/// tick, so the node is on it at the end. In world space, or in local space when both share a parent.</summary>
public class TweenTarget : UITweener
{
    public Vector3 from;
    public NodeTransform? targetTrans;
    public bool worldSpace;
    public NodeTransform? mTrans;

    public TweenTarget()
    {
        duration = 1f;
        timeScaled = true;
    }

    public NodeTransform cachedTransform => mTrans ??= transform;

    public Vector3 position
    {
        get => worldSpace ? cachedTransform.position : cachedTransform.localPosition;
        set
        {
            if (worldSpace) cachedTransform.position = value;
            else cachedTransform.localPosition = value;
        }
    }

    public Vector3 value { get => position; set => position = value; }

    public static TweenTarget Begin(SceneNode go, float duration, NodeTransform? targetTrans)
    {
        var tween = Begin<TweenTarget>(go, duration);
        tween.from = tween.value;
        tween.targetTrans = targetTrans;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    public static TweenTarget Begin(SceneNode go, float duration, NodeTransform? targetTrans, bool worldSpace)
    {
        var tween = go.GetComponent<TweenTarget>() ?? go.AddComponent<TweenTarget>();
        tween.worldSpace = worldSpace;
        return Begin(go, duration, targetTrans);
    }

    /// <summary>A target that is gone leaves the node where it is.</summary>
    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (!EngineObject.IsAlive(targetTrans)) return;
        var end = worldSpace ? targetTrans!.position : targetTrans!.localPosition;
        value = from * (1f - factor) + end * factor;
    }

    public override void SetStartToCurrentValue() => from = value;
    /// <summary>The end is the target itself, so there is no end value to keep.</summary>
    public override void SetEndToCurrentValue() { }
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() { }
}
