/*
 * Checks the jobs that store bytes in the cache, either as they come or decoded from an LZMA
 * container. A job built with async set to false does its work inside the constructor; with true
 * it waits in a queue until the thread started by AssetWriterThread.Init takes it. That queue and
 * thread are static, so several tests build their jobs first and call Init afterwards to control
 * what the worker finds. Results are read from isDone and error, and from the files in a
 * CacheFolder that is disposed after the test.
 */
using System.Text;
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

public sealed class AssetWriterTests : IDisposable
{
    readonly CacheFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Joined with a forward slash because the url of a job is compared with this exact text.
    /// </summary>
    string Target(string path) => folder.Data + "/" + path;

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Fails the test if the condition does not come true, so a stuck worker cannot hang the run.
    /// </summary>
    static void WaitFor(Func<bool> condition) => RealTime.WaitOrFail(condition, "the writer thread", 20);

    /// <summary>
    /// The cases are a folder where the file belongs, a file where the folder belongs, and a file
    /// in place of the first of two nested folders.
    /// </summary>
    [Theory]
    [InlineData("tsbytes/root.ab/x", "tsbytes/root.ab")]
    [InlineData("tsbytes/root.ab", "tsbytes/root.ab/x")]
    [InlineData("a.ab", "a.ab/b/c.ab")]
    public void What_stands_where_a_cached_file_or_its_folder_belongs_is_replaced(string earlier, string later)
    {
        Assert.Null(new AssetWriter(AssetDecompressType.None, Text("earlier"), earlier, false, AssetPriority.High1).error);
        // Clearing the way deletes things, so a file outside the cache shows that the deletion
        // stays within it.
        var outside = Path.Combine(folder.root, "outside.txt");
        File.WriteAllText(outside, "kept");

        var job = new AssetWriter(AssetDecompressType.Lzma, Lzma.Encode(Text("later")), later, false, AssetPriority.High1);
        Assert.Null(job.error);
        Assert.Equal("later", File.ReadAllText(Target(later)));
        Assert.Equal("kept", File.ReadAllText(outside));
        Assert.Contains(folder.log, l => l.type == LogType.Warning && l.message.StartsWith("cache: removed "));
    }

    [Fact]
    public void A_synchronous_job_is_done_when_built()
    {
        var data = Text(string.Concat(Enumerable.Repeat("bundle ", 3000)));
        var copy = new AssetWriter(AssetDecompressType.None, data, "raw/file.ab", false, AssetPriority.High1);
        // Neither ui/deep nor raw exists yet, so the job has to create its folders, including
        // nested ones.
        var decode = new AssetWriter(AssetDecompressType.Lzma, Lzma.Encode(data), "ui/deep/main.ab", false, AssetPriority.Low1);
        foreach (var job in new[] { copy, decode })
        {
            Assert.True(job.isDone);
            Assert.Null(job.error);
            // Closing a finished job must not undo it; the files are read only after this.
            job.Close();
        }
        Assert.Equal(Target("raw/file.ab"), copy.url);
        Assert.Equal(data, File.ReadAllBytes(Target("raw/file.ab")));
        Assert.Equal(data, File.ReadAllBytes(Target("ui/deep/main.ab")));
        Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Failures_end_the_job_with_an_AssetWriter_error_and_leave_the_cached_file_alone()
    {
        File.WriteAllText(Target("old.ab"), "previous");
        var good = Lzma.Encode(Text(new string('x', 100_000)));
        // All five jobs aim at the same existing file, so any one that opened the target before
        // checking its input would destroy the text compared below.
        var cases = new Dictionary<string, AssetWriter>
        {
            ["absent bytes"] = new(AssetDecompressType.None, null, "old.ab", false, AssetPriority.Normal1),
            ["absent container"] = new(AssetDecompressType.Lzma, null, "old.ab", false, AssetPriority.Normal1),
            ["cut-off container"] = new(AssetDecompressType.Lzma, good[..^8], "old.ab", false, AssetPriority.Normal1),
            ["short header"] = new(AssetDecompressType.Lzma, good[..9], "old.ab", false, AssetPriority.Normal1),
            ["lying size"] = new(AssetDecompressType.Lzma, WithSize(good, 100_001), "old.ab", false, AssetPriority.Normal1),
        };
        foreach (var (name, job) in cases)
        {
            Assert.True(job.isDone, name);
            // Failures come back in error and are not thrown by the constructor. The message shows
            // the case and the actual text.
            Assert.True(job.error?.StartsWith("AssetWriter ") == true, $"{name}: {job.error}");
        }
        Assert.Equal("previous", File.ReadAllText(Target("old.ab")));
        Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp", SearchOption.AllDirectories));
    }

    static byte[] WithSize(byte[] container, long size)
    {
        // Works on a copy, because the same good container also feeds the other cases.
        var copy = (byte[])container.Clone();
        // The size takes the eight bytes after the five of properties and dictionary size, highest
        // byte first. 100,001 is one more than the container decodes to.
        System.Buffers.Binary.BinaryPrimitives.WriteInt64BigEndian(copy.AsSpan(5, 8), size);
        return copy;
    }

    [Theory]
    [InlineData("../escape.ab")]
    [InlineData("/tmp/escape.ab")]
    [InlineData("a\\..\\..\\escape.ab")]
    public void A_target_outside_the_cache_is_refused(string path)
    {
        // The worker runs here, yet the queued job must already be done when the constructor
        // returns: the path is refused before anything enters the queue.
        AssetWriterThread.Init();
        foreach (var async in new[] { false, true })
        {
            var job = new AssetWriter(AssetDecompressType.None, [1], path, async, AssetPriority.Normal1);
            Assert.True(job.isDone);
            Assert.StartsWith("AssetWriter refused path", job.error);
        }
        Assert.False(File.Exists(Path.Combine(folder.root, "escape.ab")));
        Assert.False(File.Exists("/tmp/escape.ab"));
    }

    [Fact]
    public void Queued_jobs_run_one_at_a_time_in_order_and_the_last_write_remains()
    {
        var jobs = new List<AssetWriter>();
        for (int i = 0; i < 20; i++)
        {
            // Lengths cycle through 20,000, 40,000 and 60,000 characters, and plain and compressed
            // jobs alternate. If jobs overlapped, a short one could finish before a long one
            // queued earlier.
            var content = Text($"version {i} " + new string((char)('a' + i), 20_000 * (i % 3 + 1)));
            jobs.Add(i % 2 == 0
                ? new AssetWriter(AssetDecompressType.Lzma, Lzma.Encode(content, preset: 0), "same.ab", true, AssetPriority.Normal1)
                : new AssetWriter(AssetDecompressType.None, content, "same.ab", true, AssetPriority.High3));
        }
        // No worker has been started yet, so none can be done.
        Assert.All(jobs, j => Assert.False(j.isDone));

        AssetWriterThread.Init();
        // A second Init while the worker runs must not add another one, which would break the
        // order.
        AssetWriterThread.Init();
        WaitFor(() =>
        {
            var done = jobs.Select(j => j.isDone).ToArray();
            // Whatever moment we look at, the finished jobs are a prefix of the queue.
            Assert.True(done.SkipWhile(d => d).All(d => !d), string.Join("", done.Select(d => d ? 1 : 0)));
            return done.All(d => d);
        });
        Assert.All(jobs, j => Assert.Null(j.error));
        // Job 19 was queued last, so its text has to be what remains in the shared file.
        Assert.StartsWith("version 19 ", File.ReadAllText(Target("same.ab")));
    }

    [Fact]
    public void A_job_closed_before_the_worker_takes_it_never_runs()
    {
        var closed = new AssetWriter(AssetDecompressType.None, [1], "closed.ab", true, AssetPriority.Normal1);
        var kept = new AssetWriter(AssetDecompressType.None, [2], "kept.ab", true, AssetPriority.Normal1);
        Assert.Null(closed.error);
        closed.Close();

        // Two jobs were queued, but a closed one no longer counts as waiting.
        Assert.Equal(1, AssetWriterThread.waiting);
        AssetWriterThread.Init();
        WaitFor(() => kept.isDone);
        // The queue is first in, first out and now empty: the closed job, queued first, can no longer run.
        Assert.Equal(0, AssetWriterThread.waiting);
        // A closed job never reports done, so code that polls isDone must stop once it has called
        // Close.
        Assert.False(closed.isDone);
        Assert.Null(closed.error);
        Assert.False(File.Exists(Target("closed.ab")));
        Assert.True(File.Exists(Target("kept.ab")));
    }

    [Fact]
    public void A_stopped_worker_leaves_waiting_jobs_for_the_next_start()
    {
        AssetWriterThread.Init();
        // Destroy stops the worker but not the queueing: a job built afterwards is kept until the
        // next Init.
        AssetWriterThread.Destroy();
        var job = new AssetWriter(AssetDecompressType.None, [7], "later.ab", true, AssetPriority.Normal1);
        Assert.False(AssetWriterThread.running);
        Assert.Equal(1, AssetWriterThread.waiting);
        Assert.False(job.isDone);

        AssetWriterThread.Init();
        WaitFor(() => job.isDone);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(Target("later.ab")));
    }

    [Fact]
    public void An_abandoned_decode_ends_with_an_error_and_leaves_no_file()
    {
        // Three million characters make the decode large enough to be worth abandoning.
        var data = Text(string.Concat(Enumerable.Range(0, 3_000_000).Select(i => (char)('a' + i * 7 % 26))));
        var big = new AssetWriter(AssetDecompressType.Lzma, Lzma.Encode(data, preset: 0), "big.ab", true, AssetPriority.Normal1);
        // Close takes the job out of the worker's reach, so that ThreadDo can be called here on
        // the test's own thread.
        big.Close();
        using var stop = new CancellationTokenSource();
        // The token is cancelled before the decode starts, which makes the outcome independent of
        // timing. Unlike a job closed in the queue, this one does end as done, with an error.
        stop.Cancel();
        big.ThreadDo(stop.Token);
        Assert.True(big.isDone);
        Assert.StartsWith("AssetWriter ", big.error);
        Assert.False(File.Exists(Target("big.ab")));
        Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp"));
    }
}
