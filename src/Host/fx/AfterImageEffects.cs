using Engine;

namespace Host.Fx;

/// <summary>A fading trail behind a skinned character: every <see cref="interval"/> seconds of game time the
/// character's pose is baked into a mesh of its own, which is drawn where the character stood and fades out over
/// <see cref="life"/> seconds of real time through the "_Alpha" of its own material copy.</summary>
public class AfterImageEffects : ScriptBehaviour
{
    public sealed class AfterImage
    {
        public required Mesh mesh;
        public required Material material;
        public Matrix4x4 matrix;
        public float startTime;
        public float fixedAlpha = 1f;
    }

    public float life = 1f;
    public float interval = 0.2f;
    /// <summary>The images' material; none takes the character's own.</summary>
    public Material? material;
    /// <summary>Stops making images and switches the component off once the last one has faded.</summary>
    public bool autoDisable;
    public bool useOriginalTexture = true;
    /// <summary>Maps the age fraction (0 to 1) to the fade; linear without one.</summary>
    public AnimationCurve? animationCurve;

    public SkinRenderer? r;
    internal float _time;
    internal readonly List<AfterImage> _list = new();
    internal int layer;

    public void SetRenderer(SkinRenderer? renderer) => r = renderer;

    protected override void OnCreate() => layer = node.layer;

    protected override void Update()
    {
        if (autoDisable)
        {
            if (_list.Count == 0) enabled = false;
        }
        else if (EngineObject.IsAlive(r))
        {
            _time += Time.deltaTime;
            if (_time >= interval)
            {
                _time = 0f;
                Bake(r!);
            }
        }
        Fade();
    }

    void Bake(SkinRenderer renderer)
    {
        var mesh = new Mesh { name = renderer.name + " after-image" };
        if (!renderer.BakeMesh(mesh))
        {
            EngineObject.DestroyAtOnce(mesh);
            return;
        }
        var source = material ?? renderer.commonMaterial;
        var copy = source != null ? new Material(source) : new Material(Shader.DefaultName);
        if (useOriginalTexture) copy.mainTexture = renderer.commonMaterial?.mainTexture;
        _list.Add(new AfterImage
        {
            mesh = mesh,
            material = copy,
            matrix = renderer.transform.localToWorldMatrix,
            startTime = Time.realtimeSinceStartup,
            fixedAlpha = MaterialAlpha.Get(copy),
        });
    }

    void Fade()
    {
        float now = Time.realtimeSinceStartup;
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var image = _list[i];
            float age = now - image.startTime;
            if (age > life || life <= 0f)
            {
                _list.RemoveAt(i);
                Destroy(image);
                continue;
            }
            float t = age / life;
            if (animationCurve != null) t = animationCurve.Evaluate(t);
            MaterialAlpha.Set(image.material, image.fixedAlpha * (1f - t));
            Graphics.QueueMesh(image.mesh, image.matrix, image.material, layer);
        }
    }

    static void Destroy(AfterImage image)
    {
        EngineObject.DestroyAtOnce(image.mesh);
        EngineObject.DestroyAtOnce(image.material);
    }

    void Clear()
    {
        foreach (var image in _list) Destroy(image);
        _list.Clear();
    }

    protected override void OnDeactivate() => Clear();

    protected override void OnDestroy() => Clear();
}
