using Host.Resources;

namespace Content.Build;

/// <summary>Brings the published remote folder to a new build's files in place, writing only what changed: an
/// entry under its hashed name that is already there is the same file and stays. Every file is written beside its
/// place and moved in, new entries and catalogues first and "version.txt" last, and what the new version no longer
/// names goes only after that, so a server reading the folder meanwhile serves the old version whole or the new
/// one.</summary>
public sealed class RemotePublisher
{
    readonly string folder;
    readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    readonly HashSet<string> hashed = new(StringComparer.Ordinal);
    string? last;

    public RemotePublisher(string folder)
    {
        this.folder = Path.GetFullPath(folder);
    }

    /// <summary>A file named by its content's hash: one already there with that name and size is kept.</summary>
    public void AddEntry(string rel, byte[] data)
    {
        files[rel] = data;
        hashed.Add(rel);
    }

    public void Add(string rel, byte[] data) => files[rel] = data;

    /// <summary>The file that tells clients which version is published, written after all others.</summary>
    public void AddLast(string rel, byte[] data)
    {
        files[rel] = data;
        last = rel;
    }

    /// <returns>how many files were written</returns>
    public int Publish()
    {
        int written = 0;
        foreach (var (rel, data) in files.OrderBy(f => f.Key == last ? 2 : hashed.Contains(f.Key) ? 0 : 1))
        {
            var path = CachePath.Combine(folder, rel);
            if (hashed.Contains(rel) && File.Exists(path) && new FileInfo(path).Length == data.Length) continue;
            Write(path, data);
            written++;
        }
        RemoveTheRest();
        return written;
    }

    static void Write(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
    }

    void RemoveTheRest()
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList())
            if (!files.ContainsKey(Path.GetRelativePath(folder, file).Replace('\\', '/'))) File.Delete(file);
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
    }
}
