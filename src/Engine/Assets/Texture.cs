namespace Engine;

/// <summary>A picture the window layer can draw; its pixels live in the derived class.</summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    internal override void DestroyNow() => isDestroyed = true;
}
