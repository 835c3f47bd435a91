using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A graphic as the last frame placed it on the screen. One whose node, rectangle, mesh and canvas did not
/// move since is found here with its screen boxes, off the screen or not; one whose tint did not change either is
/// copied from here instead of being transformed again, and where the last frame left it at the very same place in
/// the draw list, not even copied.</summary>
internal sealed class PlacedMesh
{
    // The spot: the node's world values and the canvas's map to the screen, by their versions, and what follows.
    int spotWorld, spotMapping, spotMesh = -1, spotRect;
    public Matrix4x4 toScreenOfSpot;
    public Rect rectBox;
    public bool offScreen;
    // Around the mesh (the rectangle when there is none), for one whose rectangle is off the screen.
    public Rect box;

    public DrawVertex[] vertices = [];
    public float x0, y0, x1, y1;
    int meshVersion = -1;
    Matrix4x4 toScreen;
    Color tint;

    // Where the draw list holds these vertices and the mesh's indices since the frame noted.
    DrawList? vertexList, indexList;
    int vertexFrame, vertexFirst;
    int indexFrame, indexStart, indexFirstVertex, indexVersion;

    public bool SameSpot(int world, int mapping, int meshVersion, int rectVersion) =>
        world == spotWorld && mapping == spotMapping && meshVersion == spotMesh && rectVersion == spotRect;

    public void NoteSpot(int world, int mapping, int meshVersion, int rectVersion) =>
        (spotWorld, spotMapping, spotMesh, spotRect) = (world, mapping, meshVersion, rectVersion);

    static bool Same(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    public bool Matches(int version, in Matrix4x4 m, Color t) =>
        version == meshVersion && t == tint && Same(toScreen, m);

    /// <summary>Room for the vertices placed anew.</summary>
    public Span<DrawVertex> Store(int version, in Matrix4x4 m, Color t, int count)
    {
        if (vertices.Length < count) vertices = new DrawVertex[count];
        meshVersion = version;
        toScreen = m;
        tint = t;
        vertexList = null;
        return vertices.AsSpan(0, count);
    }

    /// <summary>Whether the list still holds these vertices from <paramref name="first"/> on, as the last frame put them.</summary>
    public bool VerticesHeld(DrawList list, int first) =>
        vertexList == list && vertexFrame == list.frame - 1 && vertexFirst == first && list.VerticesUntouchedFrom(first);

    public void NoteVertices(DrawList list, int first) => (vertexList, vertexFrame, vertexFirst) = (list, list.frame, first);

    public bool IndicesHeld(DrawList list, int start, int firstVertex, int version) =>
        indexList == list && indexFrame == list.frame - 1 && indexStart == start && indexFirstVertex == firstVertex && indexVersion == version &&
        list.IndicesUntouchedFrom(start);

    public void NoteIndices(DrawList list, int start, int firstVertex, int version) =>
        (indexList, indexFrame, indexStart, indexFirstVertex, indexVersion) = (list, list.frame, start, firstVertex, version);
}
