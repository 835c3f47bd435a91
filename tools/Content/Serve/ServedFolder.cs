using System.Runtime.InteropServices;

namespace Content.Serve;

/// <summary>The folder a server answers from: a request path names a file in it, and a symbolic link counts only
/// while everything it leads to stays inside.</summary>
sealed class ServedFolder
{
    readonly string real;

    public ServedFolder(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"no folder to serve: {Root}");
        real = RealPath(Root) ?? Root;
    }

    public string Root { get; }

    /// <summary>The file for a decoded request path; none for anything missing or outside, with why when it is a
    /// link that leads out.</summary>
    public string? Resolve(string path, out string? refusal)
    {
        refusal = null;
        var rel = path.TrimStart('/');
        if (rel.Length == 0 || rel.Contains('\\') || rel.Split('/').Any(s => s is ".." or "."))
            return null;
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        var target = RealPath(full);
        if (target == null || !target.StartsWith(real + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            refusal = $"{path} leads outside the served folder (to {target ?? "nothing"})";
            return null;
        }
        return full;
    }

    /// <summary>The path with every link in it followed (realpath(3)); none when it does not exist.</summary>
    static string? RealPath(string path)
    {
        var resolved = realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(resolved); }
        finally { free(resolved); }
    }

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    static extern void free(IntPtr pointer);
}
