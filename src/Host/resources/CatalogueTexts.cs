using System.Text;

namespace Host.Resources;

/// <summary>Makes the strings of one catalogue reading. Equal texts become one string: dependency paths repeat from
/// record to record and name other records, and a catalogue read against the current one mostly repeats its urls,
/// hashes and dependency lists, which are taken over from it.</summary>
internal sealed class CatalogueTexts
{
    readonly Dictionary<string, ResInfo>.AlternateLookup<ReadOnlySpan<char>> records;
    readonly bool hasRecords;
    readonly Dictionary<string, ResInfo>? known;
    readonly Dictionary<string, ResInfo>.AlternateLookup<ReadOnlySpan<char>> knownLookup;
    readonly bool hasKnownLookup;
    readonly Dictionary<string, string> paths = new();
    readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> pathLookup;
    char[] chars = new char[256];
    string[] dependencies = new string[byte.MaxValue];

    /// <param name="result">The dictionary being filled, whose urls dependencies may name.</param>
    /// <param name="known">A catalogue whose strings may be taken over, or none.</param>
    public CatalogueTexts(Dictionary<string, ResInfo> result, Dictionary<string, ResInfo>? known)
    {
        hasRecords = result.TryGetAlternateLookup(out records);
        this.known = known;
        if (known != null) hasKnownLookup = known.TryGetAlternateLookup(out knownLookup);
        pathLookup = paths.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>A record's url, and the record that the known catalogue holds under it.</summary>
    public string? Url(ReadOnlySpan<byte> utf8, out ResInfo? knownRecord)
    {
        knownRecord = null;
        if (utf8.IsEmpty) return null;
        var text = Decode(utf8);
        if (hasKnownLookup && knownLookup.TryGetValue(text, out var key, out knownRecord)) return key;
        var url = new string(text);
        if (known != null && !hasKnownLookup) known.TryGetValue(url, out knownRecord);
        return url;
    }

    /// <summary>A hash text; the known record's own string when it is the same.</summary>
    public string? Hash(ReadOnlySpan<byte> utf8, ResInfo? knownRecord)
    {
        if (utf8.IsEmpty) return null;
        var text = Decode(utf8);
        return knownRecord?.hashCode is { } h && text.SequenceEqual(h) ? h : new string(text);
    }

    /// <summary>A dependency path; the string of a record or of an earlier path with the same text.</summary>
    public string? Path(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return null;
        var text = Decode(utf8);
        if (pathLookup.TryGetValue(text, out var path, out _)) return path;
        if (!(hasRecords && records.TryGetValue(text, out path, out _)) && !(hasKnownLookup && knownLookup.TryGetValue(text, out path, out _)))
            path = new string(text);
        paths.Add(path, path);
        return path;
    }

    /// <summary>Room for a record's dependency paths while they are read.</summary>
    public Span<string> Dependencies(int count) => dependencies.AsSpan(0, count);

    /// <summary>The paths read into <see cref="Dependencies"/> as an array: the known record's own when it lists the same.</summary>
    public string[] DependencyArray(int count, ResInfo? knownRecord)
    {
        if (count == 0) return [];
        var read = dependencies.AsSpan(0, count);
        if (knownRecord?.dependencies is { } same && same.AsSpan().SequenceEqual(read)) return same;
        return read.ToArray();
    }

    ReadOnlySpan<char> Decode(ReadOnlySpan<byte> utf8)
    {
        if (chars.Length < utf8.Length) chars = new char[Math.Max(utf8.Length, chars.Length * 2)];
        return chars.AsSpan(0, Encoding.UTF8.GetChars(utf8, chars));
    }
}
