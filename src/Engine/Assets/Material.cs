namespace Engine;

/// <summary>How something is drawn: a shader by name, a tint and a main texture with its tiling.</summary>
public sealed class Material : EngineObject
{
    public Material(string shaderName)
    {
        this.shaderName = shaderName;
    }

    public string shaderName { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureScale { get; set; } = new(1f, 1f);
    public Vector2 mainTextureOffset { get; set; } = new(0f, 0f);

    internal override void DestroyNow() => isDestroyed = true;
}
