/*
 * Maps each engine render target, by reference, to one raylib render texture. FrameDrawer fetches
 * it to draw into and TextureCache to sample from, so both use the same GPU object. FrameDrawer
 * also calls EndFrame after the frame's last batch and Clear at shutdown.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The GPU side of the engine's render targets, made on first use and unloaded once the target is destroyed.</summary>
internal static class RenderTargetCache
{
    static readonly Dictionary<Engine.RenderTarget, RenderTexture2D> entries = new(ReferenceEqualityComparer.Instance);

    public static RenderTexture2D Get(Engine.RenderTarget target)
    {
        if (!entries.TryGetValue(target, out var gpu))
        {
            gpu = RL.LoadRenderTexture(target.width, target.height);
            RL.SetTextureFilter(gpu.Texture, target.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
            entries[target] = gpu;
        }
        return gpu;
    }

    public static void EndFrame()
    {
        if (entries.Count == 0) return;
        // Destroyed targets are gathered first and removed after the enumeration; the list is
        // allocated only when there is one.
        List<Engine.RenderTarget>? gone = null;
        foreach (var t in entries.Keys)
            if (t.isDestroyed) (gone ??= new()).Add(t);
        if (gone == null) return;
        foreach (var t in gone)
            if (entries.Remove(t, out var gpu)) RL.UnloadRenderTexture(gpu);
    }

    /// <summary>
    /// Must run while the window's GL context still exists, so GameWindow shuts down drawing before
    /// CloseWindow.
    /// </summary>
    public static void Clear()
    {
        foreach (var gpu in entries.Values) RL.UnloadRenderTexture(gpu);
        entries.Clear();
    }
}
