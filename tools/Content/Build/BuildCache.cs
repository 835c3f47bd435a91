using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Content.Build;

/// <summary>What earlier builds made, kept in "OUT/.cache" by a key over everything the result depends on (the
/// input files' bytes, the settings that change it, this tool's own build), so that a build whose inputs did not
/// change takes the earlier result instead of painting, encoding or compressing again. A key never names a
/// result made from other inputs, so a hit gives the same bytes a full build would. Entries that a successful
/// build did not use are removed after it, so the cache holds one build.</summary>
public sealed class BuildCache
{
    public const string FolderName = ".cache";

    readonly string folder;
    readonly HashSet<string> used = new(StringComparer.Ordinal);

    public BuildCache(string outputFolder)
    {
        folder = Path.Combine(outputFolder, FolderName);
    }

    /// <summary>This tool and the libraries of ours it builds with; a rebuilt tool makes every key new.</summary>
    public static readonly string ToolVersion = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join(",",
        new[] { typeof(BuildCache), typeof(Engine.Lzma), typeof(Host.Resources.ResLoader), typeof(Vyn.ScriptApi) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId)))));

    /// <summary>A key over the tool's version and the parts, each part framed by its length so that no two lists
    /// of parts make the same key.</summary>
    public static string Key(params byte[][] parts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(ToolVersion));
        foreach (var part in parts)
        {
            hash.AppendData(BitConverter.GetBytes((long)part.Length));
            hash.AppendData(part);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The file's bytes, or a mark that it is not there (which is not the bytes of any file).</summary>
    public static byte[] FileOrAbsent(string path) => File.Exists(path) ? [1, .. File.ReadAllBytes(path)] : [0];

    public byte[]? Read(string kind, string key)
    {
        var path = PathOf(kind, key);
        lock (used) used.Add(path);
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    /// <summary>Stores the result; it goes beside its place first and is moved in, so a build stopped halfway leaves
    /// no half-written entry behind.</summary>
    public void Write(string kind, string key, byte[] data)
    {
        var path = PathOf(kind, key);
        lock (used) used.Add(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Takes the cached result or makes and stores it.</summary>
    public byte[] Get(string kind, string key, Func<byte[]> make)
    {
        if (Read(kind, key) is { } hit) return hit;
        var made = make();
        Write(kind, key, made);
        return made;
    }

    /// <summary>Removes what this build did not use; only after a successful build, so a failed one keeps all.</summary>
    public void Prune()
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList())
            if (!used.Contains(file) && Path.GetDirectoryName(file) != folder) File.Delete(file);
    }

    /// <summary>A file of the cache's own, kept across builds and never pruned (the script compiler's notes).</summary>
    public string OwnFile(string name)
    {
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    string PathOf(string kind, string key) => Path.Combine(folder, kind, key);
}
