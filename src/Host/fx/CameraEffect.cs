using Engine;

namespace Host.Fx;

/// <summary>On a camera's node: the camera's picture drawn through <see cref="material"/> at the end of its render,
/// with <see cref="onRenderer"/> called just before, so scripts can set the material's values for the frame. Off when
/// created; scripts switch it on. Without a material the picture goes through unchanged and the hook is not called.</summary>
public class CameraEffect : ScriptBehaviour
{
    public Action? onRenderer;

    Material? _material;
    FullScreenPass? pass;
    readonly Action beforeDraw;

    public CameraEffect() => beforeDraw = BeforeDraw;

    public Material? material
    {
        get => _material;
        set
        {
            _material = value;
            if (pass != null) pass.material = value;
        }
    }

    protected override void OnCreate()
    {
        pass = node.AddComponent<FullScreenPass>();
        pass.enabled = false;
        pass.material = _material;
        pass.beforeDraw = beforeDraw;
        enabled = false;
    }

    protected override void OnActivate()
    {
        if (EngineObject.IsAlive(pass)) pass!.enabled = true;
    }

    protected override void OnDeactivate()
    {
        if (EngineObject.IsAlive(pass)) pass!.enabled = false;
    }

    protected override void OnDestroy() => EngineObject.Destroy(pass);

    void BeforeDraw()
    {
        var hook = onRenderer;
        if (hook == null) return;
        try { hook(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
}
