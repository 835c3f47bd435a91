using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A graphic's mesh as the last frame placed it on the screen. A graphic that neither moved, changed its
/// mesh nor changed its tint since is copied from here instead of being transformed again.</summary>
internal sealed class PlacedMesh
{
    public DrawVertex[] vertices = [];
    public float x0, y0, x1, y1;
    int meshVersion = -1;
    Matrix4x4 toScreen;
    Color tint;

    public bool Matches(int version, in Matrix4x4 m, Color t) =>
        version == meshVersion && t == tint &&
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in toScreen)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));

    public Span<DrawVertex> Store(int version, in Matrix4x4 m, Color t, int count)
    {
        if (vertices.Length < count) vertices = new DrawVertex[count];
        meshVersion = version;
        toScreen = m;
        tint = t;
        return vertices.AsSpan(0, count);
    }

    public void Forget() => meshVersion = -1;
}
