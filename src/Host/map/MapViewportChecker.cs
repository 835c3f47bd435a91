using Engine;

namespace Host.Map;

/// <summary>On the camera's node: tells the scripts when the camera has moved far enough that what is loaded
/// around the view should be refreshed. Depth along z needs twice the distance, as the map's depth scale is doubled.</summary>
public class MapViewportChecker : ScriptBehaviour
{
    static readonly Vector3 Unset = new(-10000f, 0f, -10000f);

    public Action<float, float, float>? onChange;
    public float checkDis = 1f;
    public Vector3 lastPosition = Unset;

    public void SetCheckDis(float dis) => checkDis = dis;

    /// <summary>Stores the callback and hands it the last reported position at once, when there is one.</summary>
    public void SetListener(Action<float, float, float>? listener)
    {
        onChange = listener;
        if (listener != null && lastPosition != Unset) listener(lastPosition.x, lastPosition.y, lastPosition.z);
    }

    /// <summary>Forgets the last position, so that the next frame reports.</summary>
    public void Reset() => lastPosition = Unset;

    public void Check()
    {
        if (onChange == null) return;
        var position = transform.position;
        var d = lastPosition - position;
        if (MathF.Abs(d.x) <= checkDis && MathF.Abs(d.z) * 0.5f <= checkDis) return;
        lastPosition = position;
        onChange(position.x, position.y, position.z);
    }

    protected override void Update() => Check();
}
