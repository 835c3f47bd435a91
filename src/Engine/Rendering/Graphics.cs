namespace Engine;

/// <summary>Drawing without a renderer: meshes queued for the coming frame only.</summary>
public static class Graphics
{
    internal readonly record struct QueuedMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int layer);

    internal static readonly List<QueuedMesh> queued = new();

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="matrix"/> in this frame, for every camera that
    /// sees <paramref name="layer"/>.</summary>
    public static void QueueMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is not 0 to 31.");
        queued.Add(new QueuedMesh(mesh, matrix, material, layer));
    }

    /// <summary>How many draw calls the last frame's draw list holds.</summary>
    public static int drawCallCount => Rendering.DrawList.current.batchCount;

    internal static void EndFrame() => queued.Clear();
}
