namespace Engine;

public enum ClearMode
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>A view into the world. It looks along its node's forward axis; screen points are pixels
/// with the origin at the bottom-left corner.</summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> all = new();

    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public float depth { get; set; }
    public int cullingMask { get; set; } = -1;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    public ClearMode clearMode { get; set; } = ClearMode.SolidColor;
    /// <summary>Normalised viewport rectangle.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>Where the camera draws instead of the screen; its viewport is then a part of the target.</summary>
    public RenderTarget? renderTarget { get; set; }

    public Camera() => all.Add(this);

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, or none.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.isLive && c.tag == "MainCamera" && (best == null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    public static Camera[] allCameras => all.Where(c => c.isLive).OrderBy(c => c.depth).ToArray();

    /// <summary>The live cameras by depth into <paramref name="into"/> (ties keep their order), without allocating.</summary>
    internal static void LiveByDepth(List<Camera> into)
    {
        into.Clear();
        foreach (var c in all)
        {
            if (!c.isLive) continue;
            int j = into.Count;
            while (j > 0 && into[j - 1].depth > c.depth) j--;
            into.Insert(j, c);
        }
    }

    internal override void OnRemoved()
    {
        all.Remove(this);
        base.OnRemoved();
    }

    public Rect pixelRect
    {
        get
        {
            int w = targetWidth, h = targetHeight;
            return new(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    internal int targetWidth => renderTarget is { isDestroyed: false } t ? t.width : Screen.width;
    internal int targetHeight => renderTarget is { isDestroyed: false } t ? t.height : Screen.height;
    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelRect.height <= 0f ? 1f : pixelRect.width / pixelRect.height;

    /// <summary>World to camera space, camera space looking down its negative z axis.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var flip = Matrix4x4.identity;
            flip.m22 = -1f;
            return flip * Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;
        }
    }

    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (!orthographic) return Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
            float h = orthographicSize, w = h * aspect;
            return Matrix4x4.Ortho(-w, w, -h, h, nearClipPlane, farClipPlane);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = worldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = projectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        float w = clip.w == 0f ? 1f : clip.w;
        var pr = pixelRect;
        return new(pr.x + (clip.x / w + 1f) * 0.5f * pr.width, pr.y + (clip.y / w + 1f) * 0.5f * pr.height, -view.z);
    }

    /// <summary>The world point at the screen point, <c>z</c> world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        float along = Vector3.Dot(ray.direction, transform.forward);
        return along == 0f ? ray.origin : ray.GetPoint(screen.z / along);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var pr = pixelRect;
        float nx = (screen.x - pr.x) / pr.width * 2f - 1f;
        float ny = (screen.y - pr.y) / pr.height * 2f - 1f;
        var inv = (projectionMatrix * worldToCameraMatrix).inverse;
        var near = inv.MultiplyPoint(new Vector3(nx, ny, -1f));
        var far = inv.MultiplyPoint(new Vector3(nx, ny, 1f));
        if (orthographic) return new Ray(near - transform.forward * nearClipPlane, far - near);
        return new Ray(transform.position, far - transform.position);
    }
}
