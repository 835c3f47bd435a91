namespace Engine.Rendering;

/// <summary>What one camera draws (or, without a camera, the overlay canvases): the clear, then its batches in order.</summary>
public sealed class DrawPass
{
    internal readonly List<DrawBatch> batchList = new();
    // Batches before this index are closed: the world meshes never merge with the canvases drawn after them.
    internal int mergeFloor;

    /// <summary>None for the pass of the overlay canvases, drawn last over everything.</summary>
    public Camera? camera { get; internal set; }
    public bool clearColor { get; internal set; }
    public Color backgroundColor { get; internal set; }
    /// <summary>The screen area in pixels, origin at the bottom-left corner.</summary>
    public Rect viewport { get; internal set; }
    /// <summary>How many of the first batches draw world meshes; the rest draw canvases.</summary>
    public int worldBatchCount { get; internal set; }
    public IReadOnlyList<DrawBatch> batches => batchList;
    /// <summary>Where the pass draws: a render target, or the screen when none.</summary>
    public RenderTarget? target { get; internal set; }
}
