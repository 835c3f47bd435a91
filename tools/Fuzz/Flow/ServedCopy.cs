using System.Diagnostics;
using Content.Serve;

namespace Fuzz.Flow;

/// <summary>The published folder as one input has the server send it: a copy made of hard links (cheap, and the
/// original stays as it was) with one file written anew, served on a port of its own.</summary>
public sealed class ServedCopy : IDisposable
{
    readonly string root;
    readonly ResourceServer server;

    /// <param name="remote">The remote folder; the files are below its assets/android.</param>
    public ServedCopy(string remote, string work, string file, byte[] content)
    {
        root = Path.Combine(work, "served-" + Guid.NewGuid().ToString("N")[..8]);
        using (var cp = Process.Start("cp", ["-al", remote, root])!)
        {
            cp.WaitForExit();
            if (cp.ExitCode != 0) throw new IOException($"could not copy {remote}");
        }
        var path = Path.Combine(root, "assets", "android", file);
        File.Delete(path);
        File.WriteAllBytes(path, content);
        server = new ResourceServer(root);
    }

    public string BaseUrl => server.BaseUrl;

    /// <summary>The served remote folder of this input.</summary>
    public string Root => root;

    public void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
