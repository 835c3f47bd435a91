using Engine;

namespace Host.Fx;

/// <summary>The "_Alpha" float that the fading shaders read.</summary>
internal static class MaterialAlpha
{
    /// <summary>A material that was never given an alpha draws opaque, so it reads as 1 rather than the store's 0.</summary>
    public static float Get(Material m) => m.HasProperty(Material.Alpha) ? m.GetFloat(Material.Alpha) : 1f;

    public static void Set(Material m, float alpha) => m.SetFloat(Material.Alpha, alpha);
}
