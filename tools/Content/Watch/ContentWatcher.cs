using System.Security.Cryptography;
using Content.Build;

namespace Content.Watch;

/// <summary>Watches a content folder and, once its files have stopped changing for a moment (editors write a
/// file several times), publishes it again as a new catalogue version, with diffs from every earlier one. Only the
/// remote folder changes; the shipped files stay as the running game has them. A build that fails is reported and
/// the last good version stays published.</summary>
public sealed class ContentWatcher : IDisposable
{
    readonly string content;
    readonly string output;
    readonly Signer signer;
    readonly TimeSpan settle;
    readonly TextWriter log;
    readonly FileSystemWatcher watcher;
    readonly object sync = new();
    readonly SortedSet<string> changed = new(StringComparer.Ordinal);
    readonly ManualResetEventSlim pending = new();
    DateTime lastChange;

    /// <summary>Starts watching at once; <see cref="Run"/> does the building.</summary>
    public ContentWatcher(string contentFolder, string outputFolder, string keyFile, TimeSpan settle, TextWriter log)
    {
        content = Path.GetFullPath(contentFolder);
        output = Path.GetFullPath(outputFolder);
        if (!Directory.Exists(content)) throw new DirectoryNotFoundException($"no content folder {content}");
        signer = Signer.LoadOrCreate(keyFile);
        this.settle = settle;
        this.log = log;
        watcher = new FileSystemWatcher(content) { IncludeSubdirectories = true };
        watcher.Changed += OnChange;
        watcher.Created += OnChange;
        watcher.Deleted += OnChange;
        watcher.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
        watcher.Error += (_, e) =>
        {
            Say($"lost track of changes ({e.GetException().Message}); rebuilding");
            Note(content);
        };
        watcher.EnableRaisingEvents = true;
    }

    void OnChange(object _, FileSystemEventArgs e) => Note(e.FullPath);

    void Note(string path)
    {
        var rel = Path.GetRelativePath(content, path).Replace('\\', '/');
        var leaf = Path.GetFileName(rel);
        // Editors' swap and backup files come and go with every save.
        if (leaf.StartsWith('.') || leaf.EndsWith('~')) return;
        lock (sync)
        {
            changed.Add(rel);
            lastChange = DateTime.UtcNow;
            pending.Set();
        }
    }

    /// <summary>Builds after each burst of changes until stopped.</summary>
    public void Run(CancellationToken stop)
    {
        Say($"watching {content}");
        BuildError.Clear(output);
        try
        {
            while (true)
            {
                pending.Wait(stop);
                WaitUntilSettled(stop);
                string[] files;
                lock (sync)
                {
                    files = changed.ToArray();
                    changed.Clear();
                    pending.Reset();
                }
                Rebuild(files);
            }
        }
        catch (OperationCanceledException) { }
    }

    void WaitUntilSettled(CancellationToken stop)
    {
        while (true)
        {
            TimeSpan left;
            lock (sync) left = lastChange + settle - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return;
            if (stop.WaitHandle.WaitOne(left)) throw new OperationCanceledException(stop);
        }
    }

    void Rebuild(IReadOnlyCollection<string> changedFiles)
    {
        try
        {
            var manifest = ContentManifest.Load(content);
            int version = manifest.version = ContentBuilder.NextVersion(output, manifest.version);
            Say($"{Describe(changedFiles)} changed; rebuilding as version {version}");
            new ContentBuilder(content, output, manifest, TextWriter.Null) { RemoteOnly = true }.Build(signer);
            BuildError.Clear(output);
            Say($"version {version} published");
        }
        // Whatever stops a build, the watching goes on and the last good version stays published.
        catch (Exception e)
        {
            bool expected = e is InvalidDataException or IOException or InvalidOperationException or ArgumentException
                or UnauthorizedAccessException or CryptographicException;
            Say($"failed: {(expected ? e.Message : e.ToString())}");
            int kept = ContentBuilder.NextVersion(output, 0) - 1;
            if (kept >= 0) BuildError.Publish(output, e.Message);
            Say(kept >= 0 ? $"version {kept} stays published" : "nothing is published yet");
        }
    }

    // The time tells the build, the publish and the player's poll and restart apart in one terminal.
    void Say(string line) => log.WriteLine($"{DateTime.Now:HH:mm:ss.fff} watch: {line}");

    /// <summary>The changed files that are still there: an editor's temporary files are gone by now.</summary>
    string Describe(IReadOnlyCollection<string> files)
    {
        var there = files.Where(f => File.Exists(Path.Combine(content, f))).ToList();
        if (there.Count == 0) return "files";
        return there.Count <= 3 ? string.Join(", ", there) : $"{string.Join(", ", there.Take(3))} and {there.Count - 3} more";
    }

    public void Dispose()
    {
        watcher.Dispose();
        signer.Dispose();
        pending.Dispose();
    }
}
