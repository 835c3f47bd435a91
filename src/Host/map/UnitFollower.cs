using Engine;

namespace Host.Map;

/// <summary>Moves its node (the camera's, usually) with the followed unit after all movement of the frame, keeps the
/// view inside the map and plays a camera shake along one of eight directions.</summary>
public class UnitFollower : ScriptBehaviour
{
    public Camera? cacheCamera;
    public NodeTransform? cacheTransform;
    NodeTransform? _target;
    /// <summary>The map's size in world units along x and z; the view is kept inside it when both are above 0.</summary>
    public float boundaryWidth;
    public float boundaryHeight;
    /// <summary>Added to the followed position's z.</summary>
    public float yOffset;
    public QuakeDirection direction = QuakeDirection.RightUp;
    public float _quakeTime;
    public float quakeDegree = 1f;
    public float quakeTime = 0.3f;
    public int quakeCount = 1;
    /// <summary>The duration of a quarter swing.</summary>
    public float quakeFrmae;
    public float _quakeFrmae;
    public Vector3 quakeV3;
    public Vector3 quakeVectorStart;
    public Vector3 quakeVectorEnd;
    public bool directionTag = true;

    public NodeTransform? target
    {
        get => _target;
        set => _target = value;
    }

    protected override void OnCreate()
    {
        cacheTransform = transform;
        cacheCamera = Camera.main;
        AfterUpdate();
    }

    public void Shake(QuakeDirection direction, float quakeDegree, float quakeTime, int quakeCount)
    {
        this.direction = direction;
        this.quakeDegree = quakeDegree;
        this.quakeTime = quakeTime;
        this.quakeCount = quakeCount;
        InitQuake();
    }

    /// <summary>Plays the shake again with the stored settings.</summary>
    public void Shake() => InitQuake();

    public void InitQuake()
    {
        // Without a swing there is nothing to play, and a quarter swing of no length would make the offset NaN.
        _quakeTime = quakeCount >= 1 ? quakeTime : 0f;
        directionTag = true;
        quakeFrmae = _quakeFrmae = quakeTime / quakeCount * 0.25f;
        quakeVectorEnd = Vector3.zero;
        quakeV3 = DirectionVector(direction) ?? quakeV3;
    }

    static Vector3? DirectionVector(QuakeDirection d) => d switch
    {
        QuakeDirection.Left => new Vector3(-1f, 0f, 0f),
        QuakeDirection.Right => new Vector3(1f, 0f, 0f),
        QuakeDirection.Up => new Vector3(0f, 0f, 1f),
        QuakeDirection.Down => new Vector3(0f, 0f, -1f),
        QuakeDirection.LeftUp => new Vector3(-1f, 0f, 1f),
        QuakeDirection.LeftDown => new Vector3(-1f, 0f, -1f),
        QuakeDirection.RightUp => new Vector3(1f, 0f, 1f),
        QuakeDirection.RightDown => new Vector3(1f, 0f, -1f),
        _ => null,
    };

    protected override void AfterUpdate()
    {
        if (_target == null || _target.isDestroyed) return;
        var p = _target.position;
        p.z += yOffset;
        if (_quakeTime > 0f) p += QuakeOffset();
        if (boundaryWidth > 0f && boundaryHeight > 0f) Bound(ref p);
        (cacheTransform ?? transform).position = p;
    }

    /// <summary>The shake's offset this frame: quarter swings out along the direction and back, the other way and
    /// back, with an amplitude that shrinks with the time left.</summary>
    Vector3 QuakeOffset()
    {
        if (_quakeFrmae >= quakeFrmae)
        {
            _quakeFrmae -= quakeFrmae;
            quakeVectorStart = quakeVectorEnd;
            if (!directionTag) quakeV3 = -quakeV3;
            directionTag = !directionTag;
            quakeVectorEnd = quakeVectorStart + quakeV3 * (quakeDegree * _quakeTime / quakeTime);
        }
        var offset = Vector3.Lerp(quakeVectorStart, quakeVectorEnd, _quakeFrmae / quakeFrmae);
        _quakeTime -= Time.deltaTime;
        _quakeFrmae += Time.deltaTime;
        return offset;
    }

    /// <summary>Keeps the camera's half view inside the map; the depth takes a whole view height, as depth along z
    /// is doubled.</summary>
    void Bound(ref Vector3 p)
    {
        var cam = cacheCamera != null && !cacheCamera.isDestroyed ? cacheCamera : cacheCamera = Camera.main;
        if (cam == null) return;
        int halfWidth = cam.pixelWidth / 2, halfHeight = cam.pixelHeight / 2;
        float unitsPerPixel = halfHeight / cam.orthographicSize;
        float w = halfWidth / unitsPerPixel, h = cam.pixelHeight / unitsPerPixel;
        if (p.x < w) p.x = w;
        else if (p.x + w > boundaryWidth) p.x = boundaryWidth - w;
        if (p.z < h) p.z = h;
        else if (p.z + h > boundaryHeight) p.z = boundaryHeight - h;
    }
}
