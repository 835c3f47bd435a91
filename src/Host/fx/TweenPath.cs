using Engine;
using Engine.Tween;

namespace Host.Fx;

/// <summary>Walks a node along world points at a fixed pace (seconds per world unit), one segment per tween run,
/// with an optional hop per segment and an optional model that turns toward the walking direction.</summary>
public class TweenPath : UITweener
{
    /// <summary>When set, the z part of a segment counts half for its timing (the map's depth is doubled) and the
    /// walk is not snapped to the navigation mesh.</summary>
    public static bool doubleYScale = true;

    /// <summary>How far the walk may be pulled onto the navigation mesh.</summary>
    const float SnapDistance = 5f;
    /// <summary>How fast the model turns, in degrees per second.</summary>
    const float TurnSpeed = 720f;

    public Vector3[] path = [];
    public int index;
    public Vector3 from;
    public Vector3 to;
    public float jumpHeight;
    public float speed = 1f;
    public SceneNode? rotateObj;
    public NodeTransform? mTrans;
    public float approachDistanceInWorld;
    public float destXInPixel;
    public float destYInPixel;
    /// <summary>Told once per walk, with the distance left, when the node comes within
    /// <see cref="approachDistanceInWorld"/> of the last point; cleared before it is called.</summary>
    public Action<float>? onApproach;

    public TweenPath()
    {
        duration = 1f;
        timeScaled = true;
    }

    public Vector3[] wholePath => path;
    public int pathIndex => index;
    public Vector3 To => to;
    public NodeTransform cachedTransform => mTrans ??= transform;

    public Vector3 position { get => cachedTransform.position; set => cachedTransform.position = value; }
    public Vector3 value { get => position; set => position = value; }

    /// <summary>Seconds per world unit; a new pace retimes the current segment and keeps the part already walked.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (speed == value) return;
            speed = value;
            duration = value;
            UpdateDirection(from, to);
        }
    }

    /// <summary>Starts walking <paramref name="moveObj"/> from where it stands through every point of
    /// <paramref name="path"/>, on real time. A pace of 0 or less puts it on the first point at once; an empty path
    /// leaves it where it is. Either way the tween stops without its finish notices.</summary>
    public static TweenPath Begin(SceneNode moveObj, SceneNode? rotateObj, float speed, Vector3[]? path, float jumpHeight,
        float delay, float approachDistanceInWorld)
    {
        var tween = Begin<TweenPath>(moveObj, speed);
        tween.index = 0;
        tween.from = tween.position;
        tween.path = path ?? [];
        tween.rotateObj = rotateObj;
        tween.speed = speed;
        tween.jumpHeight = jumpHeight;
        tween.delay = delay;
        tween.approachDistanceInWorld = approachDistanceInWorld;
        tween.timeScaled = false;
        if (tween.path.Length == 0)
        {
            tween.to = tween.from;
            tween.enabled = false;
            return tween;
        }
        var last = tween.path[^1];
        tween.destXInPixel = last.x;
        tween.destYInPixel = last.z;
        tween.to = tween.path[0];
        tween.UpdateDirection(tween.from, tween.to);
        if (speed <= 0f)
        {
            tween.Sample(1f, true);
            tween.enabled = false;
        }
        return tween;
    }

    /// <summary>Times the segment from <paramref name="from"/> to <paramref name="to"/> and starts turning the model
    /// toward it.</summary>
    public void UpdateDirection(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (doubleYScale) d.z *= 0.5f;
        duration = d.magnitude * speed;
        if (!EngineObject.IsAlive(rotateObj)) return;
        var p = position;
        var heading = new Vector3(to.x - p.x, 0f, to.z - p.z);
        if (heading == Vector3.zero) return;
        float angle = Vector3.Angle(rotateObj!.transform.forward, heading);
        var turn = TweenRotation.Begin(rotateObj, angle / TurnSpeed, Quaternion.LookRotation(heading));
        turn.quaternionLerp = true;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        var p = from * (1f - factor) + to * factor;
        if (jumpHeight != 0f)
        {
            float hop = isFinished ? 0f : (1f - factor) * jumpHeight * 4f * factor;
            if (EngineObject.IsAlive(rotateObj)) rotateObj!.transform.localPosition = new Vector3(0f, hop, 0f);
            else p.y = hop;
        }
        if (isFinished && path.Length > 0)
        {
            index++;
            if (index < path.Length)
            {
                from = to;
                to = path[index];
                UpdateDirection(from, to);
                tweenFactor = 0f;
                // Enabled again inside its last update, the base goes on with the next segment and sends no notice.
                enabled = true;
            }
            else p = path[^1];
        }
        if (!doubleYScale && NavigationMesh.FindNearestPoint(p, SnapDistance, out var onMesh)) p = onMesh;
        position = p;
        if (!isFinished && onApproach != null && approachDistanceInWorld > 0f)
        {
            float dx = p.x - destXInPixel, dz = p.z - destYInPixel;
            float dist = MathF.Sqrt(dx * dx + dz * dz);
            if (dist <= approachDistanceInWorld)
            {
                var callback = onApproach;
                onApproach = null;
                try { callback(dist); }
                catch (Exception e) { Debug.LogException(e, this); }
            }
        }
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
