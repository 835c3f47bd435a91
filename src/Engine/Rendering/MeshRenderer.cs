namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshSource"/> on its node.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override Bounds? localBounds => mesh?.bounds;

    internal Mesh? mesh => node.GetComponent<MeshSource>()?.commonMesh is { isDestroyed: false } m ? m : null;

    internal override bool hasGeometry => mesh != null;

    internal override void DrawInto(Rendering.WorldBatcher batcher)
    {
        var m = mesh!;
        batcher.AddMesh(commonMaterial, transform.localToWorldMatrix, m.vertexData, m.uvData, m.colorData, m.triangleData);
    }
}
