namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshSource"/> on its node.</summary>
public sealed class MeshRenderer : Renderer
{
    internal Mesh? mesh => node.GetComponent<MeshSource>()?.commonMesh is { isDestroyed: false } m ? m : null;
}
