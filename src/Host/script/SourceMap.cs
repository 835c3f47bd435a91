using System.Text.Json;

namespace Vyn;

/// <summary>A version 3 source map, read far enough to say where a place of the compiled script came from.</summary>
internal sealed class SourceMap
{
    /// <summary>A stretch of a compiled line: from this column (from 0) on, it came from here; a source of -1 says
    /// it came from nowhere the map knows.</summary>
    readonly record struct Segment(int column, int source, int line, int sourceColumn);

    readonly string[] sources;
    readonly Segment[][] lines;

    SourceMap(string[] sources, Segment[][] lines)
    {
        this.sources = sources;
        this.lines = lines;
    }

    /// <summary>Reads a map's JSON text; one that is not a source map throws <see cref="FormatException"/>.</summary>
    public static SourceMap Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.GetProperty("version").GetInt32() != 3) throw new FormatException("not a version 3 source map");
            string sourceRoot = root.TryGetProperty("sourceRoot", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "";
            var sources = root.GetProperty("sources").EnumerateArray()
                .Select(s => JoinRoot(sourceRoot, s.GetString() ?? "")).ToArray();
            return new SourceMap(sources, Decode(root.GetProperty("mappings").GetString() ?? "", sources.Length));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException("not a source map: " + e.Message, e);
        }
    }

    // A root of "/" only anchors the sources for debuggers; the log names them from the scripts' folder.
    static string JoinRoot(string root, string source) =>
        (root.Length == 0 || root == "/" ? source : root.TrimEnd('/') + "/" + source).TrimStart('/');

    /// <summary>The source, line and column (both from 1) of a compiled script's line and column (both from 1),
    /// or null where the map says nothing.</summary>
    public (string source, int line, int column)? Original(int line, int column)
    {
        if (line < 1 || line > lines.Length) return null;
        var segments = lines[line - 1];
        if (segments.Length == 0) return null;
        int at = 0;
        while (at + 1 < segments.Length && segments[at + 1].column <= column - 1) at++;
        var s = segments[at];
        if (s.source < 0) return null;
        return (sources[s.source], s.line + 1, s.sourceColumn + 1);
    }

    static Segment[][] Decode(string mappings, int sourceCount)
    {
        var result = new List<Segment[]>();
        var line = new List<Segment>();
        int source = 0, sourceLine = 0, sourceColumn = 0;
        int pos = 0;
        while (pos <= mappings.Length)
        {
            if (pos == mappings.Length || mappings[pos] == ';')
            {
                result.Add(line.ToArray());
                line.Clear();
                pos++;
                continue;
            }
            if (mappings[pos] == ',') { pos++; continue; }
            int column = (line.Count > 0 ? line[^1].column : 0) + Vlq(mappings, ref pos);
            if (pos < mappings.Length && mappings[pos] is not (',' or ';'))
            {
                source += Vlq(mappings, ref pos);
                sourceLine += Vlq(mappings, ref pos);
                sourceColumn += Vlq(mappings, ref pos);
                if (pos < mappings.Length && mappings[pos] is not (',' or ';')) Vlq(mappings, ref pos);
                if (source < 0 || source >= sourceCount || sourceLine < 0 || sourceColumn < 0 || column < 0)
                    throw new FormatException("a source map segment points outside its sources");
                line.Add(new Segment(column, source, sourceLine, sourceColumn));
            }
            else line.Add(new Segment(column, -1, 0, 0));
        }
        return result.ToArray();
    }

    /// <summary>One base64 VLQ number.</summary>
    static int Vlq(string text, ref int pos)
    {
        int value = 0, shift = 0;
        while (true)
        {
            if (pos >= text.Length || shift > 30) throw new FormatException("a source map's mappings end inside a number");
            int digit = Base64(text[pos++]);
            value |= (digit & 31) << shift;
            shift += 5;
            if ((digit & 32) == 0) break;
        }
        return (value & 1) != 0 ? -(value >>> 1) : value >>> 1;
    }

    static int Base64(char c) => c switch
    {
        >= 'A' and <= 'Z' => c - 'A',
        >= 'a' and <= 'z' => c - 'a' + 26,
        >= '0' and <= '9' => c - '0' + 52,
        '+' => 62,
        '/' => 63,
        _ => throw new FormatException($"'{c}' in a source map's mappings is no base64 digit"),
    };
}
