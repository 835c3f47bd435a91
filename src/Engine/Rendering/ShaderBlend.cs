namespace Engine;

/// <summary>How a shader's output meets what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Mixed by its alpha.</summary>
    Alpha = 0,
    /// <summary>Covers what is below; the shader writes alpha 1.</summary>
    Opaque = 1,
    /// <summary>Added to what is below, for glows and sparks.</summary>
    Additive = 2,
}
