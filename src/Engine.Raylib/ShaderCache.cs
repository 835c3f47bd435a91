using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Compiled copies of the engine's shaders, made on first use. A shader that does not compile is logged once
/// with the compiler's log and drawn with raylib's own program, which looks like "UI/Default".</summary>
internal static class ShaderCache
{
    sealed class Entry
    {
        public Raylib_cs.Shader gpu;
        public bool failed;
        public readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    }

    static readonly Dictionary<Engine.Shader, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The program to draw <paramref name="shader"/> with, or null for raylib's own.</summary>
    public static Raylib_cs.Shader? Get(Engine.Shader shader)
    {
        if (shader.name == Engine.Shader.DefaultName) return null;
        if (!entries.TryGetValue(shader, out var e))
        {
            e = Compile(shader);
            entries[shader] = e;
        }
        return e.failed ? null : e.gpu;
    }

    static Entry Compile(Engine.Shader shader)
    {
        var e = new Entry();
        var log = RaylibLog.Capture(() => e.gpu = RL.LoadShaderFromMemory(shader.vertexCode, shader.fragmentCode));
        if (e.gpu.Id == 0 || e.gpu.Id == Rlgl.GetShaderIdDefault())
        {
            e.failed = true;
            Debug.LogError($"The shader '{shader.name}' does not compile; it is drawn with {Engine.Shader.DefaultName} instead. The compiler says:\n{log}");
        }
        return e;
    }

    /// <summary>Sets the material's colour and named floats on the program that is about to draw.</summary>
    public static unsafe void SetUniforms(Engine.Shader shader, Material material)
    {
        if (!entries.TryGetValue(shader, out var e) || e.failed) return;
        var c = material.color;
        var colour = new System.Numerics.Vector4(c.r, c.g, c.b, c.a);
        int loc = Location(e, Material.MainColor);
        if (loc >= 0) RL.SetShaderValue(e.gpu, loc, &colour, ShaderUniformDataType.Vec4);
        foreach (var (name, value) in material.floatValues)
        {
            loc = Location(e, name);
            float v = value;
            if (loc >= 0) RL.SetShaderValue(e.gpu, loc, &v, ShaderUniformDataType.Float);
        }
    }

    static int Location(Entry e, string name)
    {
        if (!e.locations.TryGetValue(name, out int loc)) e.locations[name] = loc = RL.GetShaderLocation(e.gpu, name);
        return loc;
    }

    /// <summary>Unloads programs of shaders that were destroyed; call after the frame's drawing.</summary>
    public static void EndFrame()
    {
        if (entries.Count == 0) return;
        List<Engine.Shader>? gone = null;
        foreach (var s in entries.Keys)
            if (s.isDestroyed) (gone ??= new()).Add(s);
        if (gone == null) return;
        foreach (var s in gone)
            if (entries.Remove(s, out var e) && !e.failed) RL.UnloadShader(e.gpu);
    }

    public static void Clear()
    {
        foreach (var e in entries.Values)
            if (!e.failed) RL.UnloadShader(e.gpu);
        entries.Clear();
    }
}
