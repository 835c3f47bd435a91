namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its node.</summary>
public sealed class MeshRenderer : Renderer
{
    internal Mesh? mesh => gameObject.GetComponent<MeshFilter>()?.sharedMesh is { isDestroyed: false } m ? m : null;
}
