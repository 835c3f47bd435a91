namespace Engine;

/// <summary>How something is drawn: a shader by name, a tint and a main texture with its tiling.</summary>
public sealed class Material : EngineObject
{
    public Material(string shaderName)
    {
        this.shaderName = shaderName;
    }

    /// <summary>A copy of <paramref name="source"/>, named numbers included.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public string shaderName { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureScale { get; set; } = new(1f, 1f);
    public Vector2 mainTextureOffset { get; set; } = new(0f, 0f);

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>A named number for the shader; "_Alpha" fades what the material draws.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasProperty(string name) => floats.ContainsKey(name);

    internal override void DestroyNow() => isDestroyed = true;
}
