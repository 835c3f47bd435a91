namespace Engine;

/// <summary>How something is drawn: a shader, a main colour ("_Color"), a main texture ("_MainTex") with its
/// scale and offset, and named floats such as "_Alpha", which fades what the material draws.</summary>
public sealed class Material : EngineObject
{
    public const string MainTexture = "_MainTex";
    public const string MainColor = "_Color";
    public const string Alpha = "_Alpha";

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    string _shaderName;
    Shader? resolved;
    int resolvedVersion = -1;
    bool warned;

    /// <summary>A material drawn by the shader of that name; a name no shader has draws as "UI/Default".</summary>
    public Material(string shaderName)
    {
        _shaderName = shaderName ?? Shader.DefaultName;
    }

    public Material(Shader shader) : this(shader?.name ?? Shader.DefaultName) { }

    /// <summary>A copy of <paramref name="source"/>, named numbers included.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shaderName = source._shaderName;
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public string shaderName
    {
        get => _shaderName;
        set { _shaderName = value ?? Shader.DefaultName; resolvedVersion = -1; warned = false; }
    }

    /// <summary>The shader named by <see cref="shaderName"/>, or "UI/Default" (with one warning) when no shader
    /// has that name.</summary>
    public Shader shader
    {
        get
        {
            if (resolvedVersion == Shader.registryVersion && resolved is { isDestroyed: false }) return resolved;
            resolved = Shader.Find(_shaderName);
            resolvedVersion = Shader.registryVersion;
            if (resolved == null)
            {
                if (!warned) Debug.LogWarning($"The material '{name}' asks for the shader '{_shaderName}', which is not loaded; it is drawn with {Shader.DefaultName}.");
                warned = true;
                return Shader.defaultShader;
            }
            return resolved;
        }
        set => shaderName = value?.name ?? Shader.DefaultName;
    }

    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureScale { get; set; } = new(1f, 1f);
    public Vector2 mainTextureOffset { get; set; } = new(0f, 0f);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Whether the material carries that property: "_MainTex" and "_Color" always, a float once it is set.</summary>
    public bool HasProperty(string name) => name is MainTexture or MainColor || floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        CheckName(name, MainColor);
        color = value;
    }

    public Color GetColor(string name)
    {
        CheckName(name, MainColor);
        return color;
    }

    public void SetTexture(string name, Texture? value)
    {
        CheckName(name, MainTexture);
        mainTexture = value;
    }

    public Texture? GetTexture(string name)
    {
        CheckName(name, MainTexture);
        return mainTexture;
    }

    public void SetTextureScale(string name, Vector2 value)
    {
        CheckName(name, MainTexture);
        mainTextureScale = value;
    }

    public Vector2 GetTextureScale(string name)
    {
        CheckName(name, MainTexture);
        return mainTextureScale;
    }

    public void SetTextureOffset(string name, Vector2 value)
    {
        CheckName(name, MainTexture);
        mainTextureOffset = value;
    }

    public Vector2 GetTextureOffset(string name)
    {
        CheckName(name, MainTexture);
        return mainTextureOffset;
    }

    /// <summary>The named floats, for the window's uniforms.</summary>
    internal IReadOnlyDictionary<string, float> floatValues => floats;

    /// <summary>The tint that vertex colours get: the main colour, faded by "_Alpha" when it is set.</summary>
    internal Color tint
    {
        get
        {
            var c = color;
            if (floats.TryGetValue(Alpha, out var a)) c.a *= Maths.Clamp01(a);
            return c;
        }
    }

    static void CheckName(string name, string only)
    {
        if (name != only) throw new ArgumentException($"Materials have no property '{name}'; the one of this kind is '{only}'.", nameof(name));
    }

    internal override void DestroyNow() => isDestroyed = true;
}
