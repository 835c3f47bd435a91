using System.Security.Cryptography;

namespace Reliability.Tests.Support;

/// <summary>Every file below a folder with the hash of its content, to show that a run wrote nothing where it must not.</summary>
public static class FolderSnapshot
{
    /// <summary>The files below <paramref name="root"/>, leaving out the folder <paramref name="except"/>.</summary>
    public static SortedDictionary<string, string> Take(string root, string except)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var skip = Path.GetFullPath(except).TrimEnd('/') + "/";
        foreach (var file in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var full = Path.GetFullPath(file);
            if ((full + "/").StartsWith(skip, StringComparison.Ordinal)) continue;
            files[Path.GetRelativePath(root, full)] = File.Exists(full) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(full))) : "folder";
        }
        return files;
    }

    /// <summary>What differs between two snapshots, one line per file; empty when nothing does.</summary>
    public static string Differences(SortedDictionary<string, string> before, SortedDictionary<string, string> after) =>
        string.Join("\n", before.Keys.Union(after.Keys).Order(StringComparer.Ordinal)
            .Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k))
            .Select(k => !after.ContainsKey(k) ? "removed " + k : !before.ContainsKey(k) ? "added " + k : "changed " + k));
}
