/*
 * Lets a ContentWatcher run on a background task over a folder that the constructor has already
 * published as version 5. A test changes files, waits for a line in the watcher's log, and only
 * then looks at the published files, so the log lines are the synchronisation points. Dispose
 * stops the task before it removes the folder. The last two tests need no watcher: they check how
 * BuildError shortens a report to its first error.
 */
using Content.Build;
using Content.Watch;

namespace Content.Tests;

/// <summary>The watcher on a small content folder built once before it starts, as the dev command does.</summary>
public class ContentWatcherTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("watch").FullName;
    readonly string content;
    readonly string output;
    readonly LineWriter log = new();
    readonly CancellationTokenSource stop = new();
    ContentWatcher? watcher;
    Task? watching;

    public ContentWatcherTests()
    {
        content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
        output = Path.Combine(root, "out");
        Write("content.json", """{ "version": 5, "packageVersion": 4, "builtin": ["ui/"] }""");
        Write("ui/Main.prefab", """{ "name": "Main", "rect": {} }""");
        Write("tsbytes/root.js", "console.log('one');");
        var manifest = ContentManifest.Load(content);
        // The watcher is later given the same key file, so its versions are signed by the key of
        // this first build.
        using var signer = Signer.LoadOrCreate(KeyFile);
        new ContentBuilder(content, output, manifest, TextWriter.Null).Build(signer);
    }

    string KeyFile => Path.Combine(output, "keys", "catalogue.pem");
    string Remote => Path.Combine(output, "remote", "assets", "android");
    string PublishedVersion => File.ReadAllText(Path.Combine(Remote, "version.txt"));

    public void Dispose()
    {
        // The order matters: cancel, wait for Run to end, then dispose and delete, or a running
        // build could still be using the folder. Wait would rethrow a failure of the task, so Run
        // has to return normally when cancelled. Both fields are null in tests that never start
        // watching.
        stop.Cancel();
        watching?.Wait();
        watcher?.Dispose();
        Directory.Delete(root, true);
    }

    void Write(string rel, string text)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// settleMs is the quiet time that lets several writes count as one change.
    /// </summary>
    void StartWatching(int settleMs)
    {
        watcher = new ContentWatcher(content, output, KeyFile, TimeSpan.FromMilliseconds(settleMs), log);
        // Tests write as soon as this returns, possibly before Run has begun, so a change made in
        // that gap must still lead to a build.
        watching = Task.Run(() => watcher.Run(stop.Token));
    }

    void WaitFor(string line) => RealTime.WaitOrFail(() => log.Has(line), $"'{line}' from the watcher:\n{log}", 30);

    [Fact]
    public void A_burst_of_writes_publishes_one_next_version_with_diffs_and_leaves_the_shipped_files_alone()
    {
        var shipped = Path.Combine(output, "shipped", "ui", "main.ab");
        var shippedBefore = File.ReadAllBytes(shipped);
        StartWatching(300);
        // Four writes with pauses of 40 ms take about 160 ms, well inside the 300 ms settle time,
        // so they and the script below belong to one rebuild.
        for (int i = 0; i < 4; i++)
        {
            Write("ui/Main.prefab", $$"""{ "name": "Main{{i}}", "rect": {} }""");
            Thread.Sleep(40);
        }
        Write("tsbytes/root.js", "console.log('two');");
        WaitFor("version 6 published");
        // Waits three more settle times, so that a second rebuild caused by a late event would
        // have shown up in the log before the count is checked.
        Thread.Sleep(900);

        Assert.Equal(1, log.Count("rebuilding"));
        Assert.Contains("ui/Main.prefab", log.ToString());
        Assert.Equal("6", PublishedVersion);
        // 5 is the version built before and 4 the packageVersion; clients on either one need a way
        // to 6.
        foreach (var old in new[] { 4, 5 })
            Assert.True(File.Exists(Path.Combine(Remote, "vupdates", "6", old + ".ab")), $"no diff from {old}");
        Assert.True(File.Exists(Path.Combine(output, "history", "6.bytes")));
        // ui/ is built in and its prefab did change, yet the shipped bundle must keep its bytes:
        // the watcher publishes only to the remote side.
        Assert.Equal(shippedBefore, File.ReadAllBytes(shipped));
    }

    [Fact]
    public void A_failed_build_is_reported_and_the_last_good_version_stays_published()
    {
        StartWatching(50);
        Write("ui/Broken.prefab", "{ not json");
        WaitFor("version 5 stays published");
        Assert.Contains("watch: failed: ui/Broken.prefab", log.ToString());
        Assert.Equal("5", PublishedVersion);
        // No folder for version 6 may remain, since a half-made one would look like a published
        // update.
        Assert.False(Directory.Exists(Path.Combine(Remote, "vupdates", "6")));
        // The error is published beside version.txt, and its text starts with the path relative to
        // the content folder.
        Assert.StartsWith("ui/Broken.prefab: ", File.ReadAllText(Path.Combine(Remote, "build-error.txt")));

        // The failed attempt used up no number.
        File.Delete(Path.Combine(content, "ui", "Broken.prefab"));
        // Deleting the broken file is itself a change, so it alone starts the build waited for
        // here.
        WaitFor("version 6 published");
        Assert.Equal("6", PublishedVersion);
        // A good build takes the old error away, otherwise clients would go on showing it.
        Assert.False(File.Exists(Path.Combine(Remote, "build-error.txt")));
    }

    /// <summary>
    /// In the first case the heading that ends in a colon is passed over and "game/a.ts(3,9)"
    /// becomes "game/a.ts:3:9". A report without a compiler line gives its first line, and one with
    /// only line breaks falls back to a fixed text.
    /// </summary>
    [Theory]
    [InlineData("/x/tsconfig.json: the scripts do not compile:\ngame/a.ts(3,9): error TS2322: Type 'string' is not assignable.\n  more\ngame/b.ts(1,1): error TS1005: ';' expected.",
        "game/a.ts:3:9: error TS2322: Type 'string' is not assignable.")]
    [InlineData("ui/Broken.prefab: 'n' is an invalid start of a value.\nsecond line", "ui/Broken.prefab: 'n' is an invalid start of a value.")]
    [InlineData("\n\n", "the build failed")]
    public void The_published_error_is_the_first_one_with_its_file_and_line(string report, string first) =>
        Assert.Equal(first, BuildError.FirstError(report));

    [Fact]
    public void A_long_first_error_is_cut()
    {
        var first = BuildError.FirstError(new string('x', 5000));
        // The ellipsis counts towards MaxLength, so the cut text is exactly that long and not one
        // character longer.
        Assert.Equal(BuildError.MaxLength, first.Length);
        Assert.EndsWith("…", first);
    }
}
