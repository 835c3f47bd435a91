namespace Engine;

/// <summary>A GLSL program for the window, found by name. Its vertex part reads the attributes "vertexPosition",
/// "vertexTexCoord" and "vertexColor" and the matrix "mvp"; its fragment part gets "uv" and "tint" (the vertex colour,
/// with the material's colour and "_Alpha" already applied), the texture "_MainTex", and the material's colour
/// "_Color" and named floats (such as "_Alpha") as uniforms, and writes "finalColor". A shader that does not compile
/// is logged with its compiler's log and drawn as "UI/Default".</summary>
public sealed class Shader : EngineObject
{
    public const string DefaultName = "UI/Default";

    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly List<Shader> builtIns = new();

    internal Shader(string name, string vertexCode, string fragmentCode, ShaderBlend blend, ShaderDepth depth, bool builtIn = false, bool readsMaterial = true)
    {
        this.readsMaterial = readsMaterial;
        this.name = name;
        this.vertexCode = vertexCode;
        this.fragmentCode = fragmentCode;
        this.blend = blend;
        this.depth = depth;
        isBuiltIn = builtIn;
    }

    static Shader()
    {
        foreach (var s in BuiltinShaders.Make())
        {
            builtIns.Add(s);
            byName[s.name] = s;
        }
    }

    public ShaderBlend blend { get; }
    public ShaderDepth depth { get; }
    public bool isBuiltIn { get; }
    /// <summary>False when the shader reads nothing from the material that is not already in the vertex colour, so
    /// batches of different materials with this shader and the same texture may be drawn together.</summary>
    internal bool readsMaterial { get; }
    internal string vertexCode { get; }
    internal string fragmentCode { get; }
    /// <summary>Raised by the registry's changes, so materials look their shader up again.</summary>
    internal static int registryVersion { get; private set; }

    /// <summary>The shader of that name: a built-in one ("UI/Default", "Unlit/Opaque", "Unlit/Alpha",
    /// "Unlit/Additive", "Pass/Greyscale") or one loaded from a bundle; none when there is no such shader.</summary>
    public static Shader? Find(string name) => name != null && byName.TryGetValue(name, out var s) && !s.isDestroyed ? s : null;

    public static Shader defaultShader => byName[DefaultName];

    /// <summary>A shader from the text of a shader file (see <see cref="ShaderFile"/>), known by name from now on
    /// and replacing an earlier one of that name. Throws <see cref="InvalidDataException"/> for a faulty file.</summary>
    public static Shader Load(string text, string fallbackName)
    {
        var shader = ShaderFile.Parse(text, fallbackName);
        Register(shader);
        return shader;
    }

    static void Register(Shader shader)
    {
        if (byName.TryGetValue(shader.name, out var old) && old.isBuiltIn)
            throw new InvalidDataException($"the shader name '{shader.name}' belongs to a built-in shader");
        byName[shader.name] = shader;
        registryVersion++;
    }

    internal override void DestroyNow()
    {
        if (isBuiltIn) return;
        isDestroyed = true;
        if (byName.TryGetValue(name, out var s) && s == this)
        {
            byName.Remove(name);
            registryVersion++;
        }
    }

    /// <summary>Forgets the loaded shaders; the built-in ones stay.</summary>
    internal static void Reset()
    {
        byName.Clear();
        foreach (var s in builtIns) byName[s.name] = s;
        registryVersion++;
    }
}
