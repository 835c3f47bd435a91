using System.Text;
using System.Text.Json;
using Engine;

namespace Host.Boot;

/// <summary>What the scripts hand to the next ones across a live update: the JSON text their
/// <see cref="SystemSDK.onLiveUpdate"/> gives just before they are torn down, at most <see cref="MaxBytes"/>. Anything
/// else is refused and logged, and the next scripts start afresh.</summary>
internal static class ScriptHandover
{
    public const int MaxBytes = 64 * 1024;
    const int MaxDepth = 64;

    /// <summary>The state to hand over, or null without a hook or when it is refused.</summary>
    public static string? Take()
    {
        var hook = SystemSDK.onLiveUpdate;
        if (hook == null) return null;
        string? state;
        // A script error in the hook is logged by the machine and gives null.
        try { state = hook(); }
        catch (InvalidCastException) { return Refuse("the hook gave back something other than a text"); }
        if (state == null) return null;
        int size = Encoding.UTF8.GetByteCount(state);
        if (size > MaxBytes) return Refuse($"{size} bytes is over the limit of {MaxBytes}");
        try
        {
            using var _ = JsonDocument.Parse(state, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e) { return Refuse($"it is not JSON ({e.Message})"); }
        Debug.Log($"live update: the scripts handed over {size} bytes of state");
        return state;
    }

    static string? Refuse(string why)
    {
        Debug.LogError($"live update: the scripts' state is not handed over: {why}; the new scripts start afresh");
        return null;
    }
}
