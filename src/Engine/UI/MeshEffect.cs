namespace Engine.UI;

/// <summary>A mesh modifier that refills its graphic whenever it is switched on or off.</summary>
public abstract class MeshEffect : UIBehaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    protected override void OnActivate()
    {
        base.OnActivate();
        graphic?.SetVerticesDirty();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        graphic?.SetVerticesDirty();
    }

    public abstract void ModifyMesh(MeshBuilder vh);
}
