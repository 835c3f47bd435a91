namespace Engine.UI;

/// <summary>A component that changes the mesh of the graphic on its node after the graphic has filled it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder vh);
}
