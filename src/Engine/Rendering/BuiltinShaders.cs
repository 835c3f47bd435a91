/*
 * Pairs one shared vertex stage with three fragment stages and hands them out as named Shader
 * objects. Make is the only way to the fragment texts; two of the three differ from the plain
 * textured one by forcing alpha to 1.
 */
namespace Engine;

/// <summary>The GLSL of the shaders every game has.</summary>
internal static class BuiltinShaders
{
    /// <summary>
    /// The outputs uv and tint must keep the names and types the fragment stages declare as inputs,
    /// or the programs fail to link.
    /// </summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Alpha is multiplied too, so texture alpha 0.5 under tint alpha 0.5 blends at 0.25.
    /// </summary>
    const string Textured = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, uv) * tint;
        }
        """;

    const string Solid = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4((texture(_MainTex, uv) * tint).rgb, 1.0);
        }
        """;

    /// <summary>
    /// Red (1, 0, 0) has grey 0.299; with _Amount 0.5 it becomes about (0.65, 0.15, 0.15).
    /// </summary>
    const string Greyscale = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform float _Amount = 1.0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, uv) * tint;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), clamp(_Amount, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>
    /// Passing readsMaterial false lets DrawList.AddBatch merge batches of different materials. A
    /// merged batch keeps only the first material, so a shader with per-material uniforms must not
    /// pass it.
    /// </summary>
    public static IEnumerable<Shader> Make() =>
    [
        new Shader(Shader.DefaultName, StandardVertex, Textured, ShaderBlend.Alpha, ShaderDepth.Off, builtIn: true, readsMaterial: false),
        new Shader("Unlit/Opaque", StandardVertex, Solid, ShaderBlend.Opaque, ShaderDepth.Write, builtIn: true, readsMaterial: false),
        new Shader("Unlit/Alpha", StandardVertex, Textured, ShaderBlend.Alpha, ShaderDepth.Test, builtIn: true, readsMaterial: false),
        new Shader("Unlit/Additive", StandardVertex, Textured, ShaderBlend.Additive, ShaderDepth.Test, builtIn: true, readsMaterial: false),
        // Reads "_Amount" (0 to 1, default 1) from its material.
        new Shader("Pass/Greyscale", StandardVertex, Greyscale, ShaderBlend.Opaque, ShaderDepth.Off, builtIn: true),
    ];
}
