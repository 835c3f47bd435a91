namespace Engine.UI;

/// <summary>The user interface's part of the frame, run after the late ticks: canvases follow the screen, colour
/// fades step, marked layouts are rebuilt and dirty graphics refill their meshes.</summary>
internal static class CanvasUpdate
{
    static List<Graphic> graphicQueue = new();
    static List<Graphic> rebuilding = new();
    static readonly List<Graphic> fading = new();
    internal static readonly MeshBuilder sharedVertexHelper = new();

    internal static bool isRebuildingLayout { get; private set; }

    internal static void QueueGraphic(Graphic g)
    {
        if (g.queued) return;
        g.queued = true;
        graphicQueue.Add(g);
    }

    static readonly List<Canvas> placing = new();

    internal static void StartFade(Graphic g)
    {
        if (!fading.Contains(g)) fading.Add(g);
    }

    internal static void StopFade(Graphic g) => fading.Remove(g);

    /// <summary>The end-of-frame pass; <paramref name="stepFades"/> is false for an extra pass inside a frame.</summary>
    public static void Run(bool stepFades = true)
    {
        // A placement may enable or disable canvases; the pass goes over the ones there were when it began.
        placing.Clear();
        placing.AddRange(Canvas.enabledCanvases);
        foreach (var c in placing)
            if (c.isLive) c.UpdatePlacement();
        if (stepFades) StepFades();
        LayoutGroup.PollChildren();
        RebuildLayoutsNow();
        RebuildGraphics();
    }

    /// <summary>Rebuilds marked layouts ahead of the frame's pass, for components that read sizes in their ticks.</summary>
    internal static void RebuildLayoutsNow()
    {
        if (isRebuildingLayout) return;
        isRebuildingLayout = true;
        try { LayoutPass.RebuildMarked(); }
        finally { isRebuildingLayout = false; }
    }

    static void StepFades()
    {
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (!Component.IsAlive(g) || !g.IsActive())
            {
                fading.RemoveAt(i);
                continue;
            }
            g.tintElapsed += g.tintIgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            float t = g.tintDuration <= 0f ? 1f : Maths.Clamp01(g.tintElapsed / g.tintDuration);
            g.tint = Color.Lerp(g.tintFrom, g.tintTo, t);
            if (t >= 1f) fading.RemoveAt(i);
        }
    }

    static bool rebuildingGraphics;

    static void RebuildGraphics()
    {
        if (rebuildingGraphics) return;
        rebuildingGraphics = true;
        try { RebuildQueued(); }
        finally { rebuildingGraphics = false; }
    }

    static void RebuildQueued()
    {
        // A font atlas that grows while texts fill marks every text dirty again; a few passes settle it.
        for (int pass = 0; pass < 4 && graphicQueue.Count > 0; pass++)
        {
            (rebuilding, graphicQueue) = (graphicQueue, rebuilding);
            foreach (var g in rebuilding)
            {
                g.queued = false;
                if (!Component.IsAlive(g) || !g.IsActive()) continue;
                try { g.Rebuild(); }
                catch (Exception e) { Debug.LogException(e, g); }
            }
            rebuilding.Clear();
        }
    }

    internal static void Reset()
    {
        graphicQueue.Clear();
        rebuilding.Clear();
        fading.Clear();
        Canvas.enabledCanvases.Clear();
        isRebuildingLayout = false;
        rebuildingGraphics = false;
        LayoutPass.Reset();
        LayoutGroup.ResetAll();
    }
}
