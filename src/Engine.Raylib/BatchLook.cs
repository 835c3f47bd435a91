using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Sets up raylib for one world batch: its material's shader with the material's uniforms, its blending and
/// its use of depth, and puts everything back afterwards. Each change of GL state flushes raylib's running batch
/// first, so what was drawn before keeps its own state.</summary>
internal static class BatchLook
{
    static bool shaderOn, blendOn, depthOn;

    public static void Begin(Material material, bool world)
    {
        var shader = material.shader;
        Rlgl.DrawRenderBatchActive();
        if (ShaderCache.Get(shader) is { } program)
        {
            RL.BeginShaderMode(program);
            ShaderCache.SetUniforms(shader, material);
            shaderOn = true;
        }
        if (shader.blend == ShaderBlend.Additive)
        {
            RL.BeginBlendMode(BlendMode.Additive);
            blendOn = true;
        }
        if (world && shader.depth != ShaderDepth.Off)
        {
            Rlgl.EnableDepthTest();
            if (shader.depth == ShaderDepth.Write) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
            depthOn = true;
        }
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (shaderOn) RL.EndShaderMode();
        if (blendOn) RL.EndBlendMode();
        if (depthOn)
        {
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
        }
        shaderOn = blendOn = depthOn = false;
    }
}
