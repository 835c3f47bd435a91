using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Vyn;

/// <summary>The source maps the loaded scripts carry inline, by the URL each was evaluated under, so that a script
/// error or stack in the log names the TypeScript file, line and column instead of the compiled ones. A map is read
/// only when an error needs it; one that does not read leaves the compiled places as they are.</summary>
internal static partial class ScriptSourceMaps
{
    const string Comment = "//# sourceMappingURL=data:";
    const string Base64 = ";base64,";

    sealed class Entry(string data, int firstLineShift)
    {
        public readonly string data = data;
        public readonly int firstLineShift = firstLineShift;
        public SourceMap? map;
        public bool unreadable;
    }

    static readonly Dictionary<string, Entry> s_maps = new(StringComparer.Ordinal);

    /// <summary>Notes the inline map of a script about to be evaluated under <paramref name="url"/>, whose first
    /// line is evaluated after <paramref name="firstLineShift"/> characters of the host's own; a script without one
    /// drops the map an earlier script of that URL had.</summary>
    public static void Remember(string url, string text, int firstLineShift)
    {
        s_maps.Remove(url);
        int at = text.LastIndexOf(Comment, StringComparison.Ordinal);
        if (at < 0) return;
        int end = text.IndexOf('\n', at);
        var url64 = text.AsSpan(at + Comment.Length, (end < 0 ? text.Length : end) - at - Comment.Length).TrimEnd();
        int data = url64.IndexOf(Base64, StringComparison.Ordinal);
        if (data < 0) return;
        s_maps[url] = new Entry(url64[(data + Base64.Length)..].ToString(), firstLineShift);
    }

    internal static void Forget() => s_maps.Clear();

    /// <summary>"file.ts:line:column" for a place (both from 1) of the script of <paramref name="url"/>, or null
    /// where no map tells.</summary>
    public static string? Place(string url, int line, int column)
    {
        if (!s_maps.TryGetValue(url, out var entry) || MapOf(url, entry) is not { } map) return null;
        if (line == 1) column -= entry.firstLineShift;
        return map.Original(line, Math.Max(column, 1)) is var (source, l, c) ? $"{source}:{l}:{c}" : null;
    }

    /// <summary>The text with every "url:line:column" of a mapped script replaced by its TypeScript place.</summary>
    public static string MapPlaces(string text)
    {
        if (s_maps.Count == 0) return text;
        return PlacePattern().Replace(text, m =>
            int.TryParse(m.Groups[2].ValueSpan, out int line) && int.TryParse(m.Groups[3].ValueSpan, out int column)
                && Place(m.Groups[1].Value, line, column) is { } place ? place : m.Value);
    }

    // Linear in the text: a script may print anything.
    [GeneratedRegex(@"([^\s()]+):(\d{1,9}):(\d{1,9})", RegexOptions.NonBacktracking)]
    private static partial Regex PlacePattern();

    static SourceMap? MapOf(string url, Entry entry)
    {
        if (entry.map != null || entry.unreadable) return entry.map;
        try
        {
            entry.map = SourceMap.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(entry.data)));
        }
        catch (FormatException e)
        {
            entry.unreadable = true;
            Debug.LogWarning($"the source map of the script {url} is unreadable, its errors name the compiled places: {e.Message}");
        }
        return entry.map;
    }
}
