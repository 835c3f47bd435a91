using Host.Resources;
using static Host.Resources.FileKind;

namespace Vyn;

/// <summary>The files a script names. Scripts are downloaded code, so they write only below the data folder and read
/// only below the data and shipped folders, with the check the cache applies to catalogue paths; never through a
/// symbolic link, and never anything but a regular file, since replacing a device or reading a named pipe would reach
/// beyond the game or block it. A relative path is taken below the data folder (and, for reading, then below the
/// shipped folder); an absolute one must lie inside one of them.</summary>
internal static class ScriptFiles
{
    /// <summary>The regular file that <paramref name="path"/> names for reading, or null when there is none.
    /// Throws <see cref="UnauthorizedAccessException"/> naming the path and the reason when it is refused.</summary>
    public static string? ForReading(string caller, string? path)
    {
        foreach (var (root, relative) in Places(caller, path, "the data and shipped folders",
                     AssetCaching.persistentDataPath, AssetCaching.streamingAssetsPath))
        {
            var (full, kind) = Look(caller, path!, root, relative);
            if (kind == Kind.Regular) return full;
            if (kind != Kind.Missing) throw Refused(caller, path, "it is not a regular file");
        }
        return null;
    }

    /// <summary>The file that <paramref name="path"/> names for creating or replacing below the data folder; its
    /// folder may not exist. Throws <see cref="UnauthorizedAccessException"/> when the path is refused.</summary>
    public static string ForWriting(string caller, string? path)
    {
        var (root, relative) = Places(caller, path, "the data folder", AssetCaching.persistentDataPath)[0];
        var (full, kind) = Look(caller, path!, root, relative);
        if (kind is not (Kind.Missing or Kind.Regular)) throw Refused(caller, path, "it is not a regular file");
        return full;
    }

    /// <summary>The folders to look in, each with the path below it.</summary>
    static List<(string root, string relative)> Places(string caller, string? path, string where, params string[] roots)
    {
        if (string.IsNullOrEmpty(path)) throw Refused(caller, path, "it is empty");
        if (!Path.IsPathRooted(path)) return roots.Select(r => (r, path)).ToList();
        foreach (var root in roots)
        {
            var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + "/";
            if (path.StartsWith(top, StringComparison.Ordinal)) return [(root, path[top.Length..])];
        }
        throw Refused(caller, path, "it lies outside " + where);
    }

    /// <summary>The full path and what it names, refusing a path that may lead out of the folder or passes a link.</summary>
    static (string full, Kind kind) Look(string caller, string path, string root, string relative)
    {
        var problem = CachePath.Problem(relative);
        if (problem != null) throw Refused(caller, path, problem);
        string full;
        try { full = CachePath.Combine(root, relative); }
        catch (ArgumentException) { throw Refused(caller, path, "it does not name a file inside the folder"); }
        var walked = root;
        var kind = Kind.Directory;
        foreach (var part in relative.Split('/'))
        {
            if (part is "" or ".") continue;
            if (kind != Kind.Directory) return (full, Kind.Missing);
            walked += "/" + part;
            kind = Of(walked);
            if (kind == Kind.Link) throw Refused(caller, path, $"it goes through the symbolic link {walked}");
            if (kind == Kind.Missing) return (full, Kind.Missing);
        }
        return (full, kind);
    }

    static UnauthorizedAccessException Refused(string caller, string? path, string reason) =>
        new($"{caller}: refused path \"{path}\": {reason}");
}
