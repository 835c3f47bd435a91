using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>GPU copies of the engine's textures. A texture is uploaded on first use and again whenever its
/// <see cref="Engine.Texture2D.imageVersion"/> moves; copies of destroyed textures, and of textures not drawn for a
/// while, are unloaded.</summary>
internal static class TextureCache
{
    sealed class Entry
    {
        public Raylib_cs.Texture2D gpu;
        public int version;
        public int lastUsed;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    const int IdleFrames = 600;

    static readonly Dictionary<Engine.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    static readonly List<Engine.Texture> stale = new();
    static int frame;

    /// <summary>The GPU texture id to draw <paramref name="texture"/> with; raylib's white texture for none.</summary>
    public static unsafe uint Get(Engine.Texture? texture)
    {
        if (texture is Engine.RenderTarget { isDestroyed: false } target) return RenderTargetCache.Get(target).Texture.Id;
        if (texture is not Engine.Texture2D t || t.isDestroyed || t.pixelData.Length == 0) return Rlgl.GetTextureIdDefault();
        if (!entries.TryGetValue(t, out var e))
        {
            e = new Entry { version = t.imageVersion - 1 };
            entries[t] = e;
        }
        e.lastUsed = frame;
        if (e.version != t.imageVersion || e.gpu.Width != t.width || e.gpu.Height != t.height)
        {
            fixed (Color32* pixels = t.pixelData)
            {
                if (e.gpu.Id != 0 && e.gpu.Width == t.width && e.gpu.Height == t.height) RL.UpdateTexture(e.gpu, pixels);
                else
                {
                    if (e.gpu.Id != 0) RL.UnloadTexture(e.gpu);
                    // Rows go up as they are, bottom row first, so the engine's texture coordinates (v up) apply unchanged.
                    var image = new Image { Data = pixels, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.gpu = RL.LoadTextureFromImage(image);
                    e.filter = (FilterMode)(-1);
                }
            }
            e.version = t.imageVersion;
        }
        if (e.filter != t.filterMode || e.wrap != t.wrapMode)
        {
            RL.SetTextureFilter(e.gpu, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(e.gpu, t.wrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
                _ => TextureWrap.Repeat,
            });
            e.filter = t.filterMode;
            e.wrap = t.wrapMode;
        }
        return e.gpu.Id;
    }

    /// <summary>Unloads what is no longer wanted; call after the frame's drawing.</summary>
    public static void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (t, e) in entries)
            if (t.isDestroyed || frame - e.lastUsed > IdleFrames) stale.Add(t);
        foreach (var t in stale)
        {
            if (entries.Remove(t, out var e) && e.gpu.Id != 0) RL.UnloadTexture(e.gpu);
        }
    }

    public static void Clear()
    {
        foreach (var e in entries.Values)
            if (e.gpu.Id != 0) RL.UnloadTexture(e.gpu);
        entries.Clear();
    }
}
