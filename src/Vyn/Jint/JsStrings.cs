using Jint.Native;

namespace Vyn.Runtime;

/// <summary>Script strings made from incoming UTF-8 text.</summary>
internal static class JsStrings
{
    // Property names ("x", "y", "message"...) get their own cache so that values cannot evict them.
    static readonly RecentTexts<JsString> s_keys = new(64, s => new JsString(s));
    static readonly RecentTexts<JsString> s_values = new(256, s => new JsString(s));

    public static JsString Key(ReadOnlySpan<byte> utf8) => s_keys.Get(Utf8.Terminated(utf8));

    /// <summary>A script string of exactly these bytes, NULs included.</summary>
    public static JsString Value(ReadOnlySpan<byte> utf8) => s_values.Get(utf8);
}
