namespace Engine;

/// <summary>Whether a world shader hides what lies behind it. Canvases never use depth.</summary>
public enum ShaderDepth
{
    /// <summary>Drawn in order over what came before, like the canvases.</summary>
    Off = 0,
    /// <summary>Hidden behind nearer depth-writing surfaces, but hides nothing itself (for see-through things).</summary>
    Test = 1,
    /// <summary>Hidden behind nearer surfaces and hides what lies behind it (for solid models).</summary>
    Write = 2,
}
