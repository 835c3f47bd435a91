using System.Reflection;
using Vyn.Runtime.V8;

namespace Vyn.Runtime;

/// <summary>Which machine new environments get, and how a handle tells the machine it belongs to.</summary>
internal static class Machines
{
    /// <summary>Set in the environment, context and callback handles of V8 machines.</summary>
    public const long V8Bit = 1L << 48;

    public static nint V8Flag => unchecked((nint)V8Bit);

    static string s_selected = "";

    /// <summary>The inspector port of V8 machines made from now on; 0 for none. Setting it listens there at once.</summary>
    public static int InspectorPort
    {
        get;
        set
        {
            V8Inspector.Open(value);
            field = value;
        }
    }

    /// <summary>The most a V8 machine's heap may grow to before its script is stopped with an error.</summary>
    public static ulong HeapLimit = 1UL << 30;

    /// <summary>The seed of Math.random in machines made from now on; 0 leaves the machine's own generator.</summary>
    public static int RandomSeed;

    /// <summary>The generator a new machine's Math.random draws from, or none for the machine's own. Both machines
    /// draw the same numbers from one seed, so a recorded session replays on either.</summary>
    public static Random? SeededRandom() => RandomSeed == 0 ? null : new Random(RandomSeed);

    public static bool IsV8(nint h) => ((long)h & V8Bit) != 0;

    /// <summary>The build's choice: the ScriptMachine property of the build, "v8" unless set.</summary>
    public static string BuildDefault { get; } =
        typeof(Machines).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ScriptMachine")?.Value?.ToLowerInvariant() ?? "v8";

    public static void Select(string name)
    {
        name = name.Trim().ToLowerInvariant();
        if (name is not ("" or "jint" or "v8")) throw new ArgumentException($"unknown script machine '{name}': use v8 or jint");
        if (name == "v8" && !V8Env.Loads(out string why)) throw new InvalidOperationException("the V8 script machine cannot start here: " + why);
        s_selected = name;
    }

    public static bool UseV8 => s_selected switch
    {
        "v8" => true,
        "jint" => false,
        _ => BuildDefault == "v8" && V8Env.Loads(out _),
    };

    public static string Name => UseV8 ? V8Env.MachineName : VmEnv.MachineName;
}
