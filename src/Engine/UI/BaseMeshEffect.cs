namespace Engine.UI;

/// <summary>A mesh modifier that refills its graphic whenever it is switched on or off.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    protected override void OnEnable()
    {
        base.OnEnable();
        graphic?.SetVerticesDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        graphic?.SetVerticesDirty();
    }

    public abstract void ModifyMesh(VertexHelper vh);
}
