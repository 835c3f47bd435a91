/*
 * Tests the decoder for one WebP tile and the worker thread that all decoders share. BeginLoad
 * stores the data and queues the loader; the worker takes the data, decodes it and finishes the
 * loader, which is then free for the next tile. Most tests start no thread and play the worker
 * themselves by calling ThreadDo, or TakeData, Decode and Finish one by one, so that the order of
 * events is fixed. The thread and its queue are static, so Dispose has to bring both back to their
 * empty state.
 */
using Content.Build;
using Host.Map;

namespace Host.Tests.Map;

public class WebPLoaderTests : IDisposable
{
    const int Cell = 16;
    static readonly byte[] Red = Tile(255, 0, 0), Blue = Tile(0, 0, 255);

    /// <summary>
    /// The thread stops only after as many Destroy calls as there were Init calls, so a test that
    /// failed halfway may need several. Clearing the queue drops loaders that were queued but not
    /// decoded.
    /// </summary>
    public void Dispose()
    {
        while (WebpLoaderThread.thread != null) WebpLoaderThread.Destroy();
        lock (WebpLoaderThread.loaderList) WebpLoaderThread.loaderList.Clear();
    }

    /// <summary>
    /// Makes a tile of a single colour, three bytes a pixel in red, green, blue order, so that
    /// looking at the first pixel is enough to know which tile was decoded.
    /// </summary>
    static byte[] Tile(byte r, byte g, byte b)
    {
        var pixels = new byte[Cell * Cell * 3];
        for (int i = 0; i < pixels.Length; i += 3) (pixels[i], pixels[i + 1], pixels[i + 2]) = (r, g, b);
        return WebPEncoder.Encode(pixels, Cell, Cell, Cell * 3, false, 90);
    }

    /// <summary>
    /// Takes the same lock as the other users of the list, since a running worker may change it
    /// during the search.
    /// </summary>
    static bool Queued(WebPLoader l)
    {
        lock (WebpLoaderThread.loaderList) return WebpLoaderThread.loaderList.Contains(l);
    }

    [Fact]
    public void A_busy_loader_ignores_new_data_until_it_is_ended()
    {
        var loader = new WebPLoader(Cell, false);
        Assert.True(loader.isDone);
        loader.BeginLoad(Red);
        Assert.False(loader.isDone);
        loader.BeginLoad(Blue);
        // The second BeginLoad had no effect: the loader still holds the very array it was given
        // first.
        Assert.Same(Red, loader.data);

        loader.EndLoad();
        Assert.True(loader.isDone);
        Assert.False(Queued(loader));
        loader.BeginLoad(Blue);
        Assert.True(Queued(loader));
        // Does the worker's job on this thread. Blue is byte 2 of the first pixel; the ranges
        // leave room for small colour errors from the compression.
        loader.ThreadDo();
        Assert.True(loader.isDone);
        Assert.Null(loader.error);
        Assert.InRange((int)loader.bytes[2], 250, 255);
        Assert.InRange((int)loader.bytes[0], 0, 5);
    }

    [Fact]
    public void Data_replaced_while_the_worker_decodes_is_decoded_in_its_place()
    {
        var loader = new WebPLoader(Cell, false);
        loader.BeginLoad(Red);
        // Takes the loader off the queue by hand, as if the worker had picked it up.
        WebpLoaderThread.RemoveLoader(loader);
        // The worker has taken the red tile when the tile moves on to the blue one.
        var taken = loader.TakeData();
        loader.EndLoad();
        loader.BeginLoad(Blue);
        // Hands in the red result after the data has changed to blue. Finish must not accept it:
        // the loader stays busy and queued, so that blue still gets decoded.
        loader.Finish(taken, loader.Decode(taken));
        Assert.False(loader.isDone);
        Assert.True(Queued(loader));

        WebpLoaderThread.RemoveLoader(loader);
        loader.ThreadDo();
        Assert.True(loader.isDone);
        Assert.InRange((int)loader.bytes[2], 250, 255);
    }

    [Theory]
    [InlineData("text", "not a WebP picture")]
    [InlineData("cut", "the WebP data does not decode (cut off or damaged)")]
    [InlineData("small", "a 8x8 picture where 16x16 is needed")]
    [InlineData("empty", "no tile data")]
    public void Bad_tile_files_end_the_decode_with_a_reason(string kind, string reason)
    {
        byte[] data = kind switch
        {
            "text" => "RIFF, but not really"u8.ToArray(),
            "cut" => Red[..(Red.Length * 2 / 3)],
            "small" => WebPEncoder.Encode(new byte[8 * 8 * 3], 8, 8, 24, false, 50),
            _ => [],
        };
        var loader = new WebPLoader(Cell, false);
        loader.BeginLoad(data);
        loader.ThreadDo();
        // A failed decode also ends the job, so whoever waits for isDone does not hang; the reason
        // is in error.
        Assert.True(loader.isDone);
        Assert.Equal(reason, loader.error);
    }

    [Fact]
    public void The_worker_decodes_queued_tiles_and_stops_when_its_last_map_loader_goes()
    {
        WebpLoaderThread.Init();
        // The second Init starts no second thread, it only adds a user. That is why the first
        // Destroy further down leaves the thread running and the second one ends it.
        WebpLoaderThread.Init();
        var first = WebpLoaderThread.thread;
        var loaders = Enumerable.Range(0, 20).Select(i => new WebPLoader(Cell, i % 2 == 0)).ToArray();
        foreach (var l in loaders) l.BeginLoad(l.hasAlpha ? Blue : Red);
        Assert.True(SpinWait.SpinUntil(() => loaders.All(l => l.isDone), 10_000), "the worker did not decode them");
        // Half of the loaders have alpha and give four bytes a pixel, the rest three. Each byte is
        // rounded to 0 or 255 so that compression errors do not matter.
        Assert.All(loaders.Where(l => l.hasAlpha), l => Assert.Equal(new byte[] { 0, 0, 255, 255 }, l.bytes[..4].Select(b => b > 127 ? (byte)255 : (byte)0)));
        Assert.All(loaders.Where(l => !l.hasAlpha), l => Assert.Equal(new byte[] { 255, 0, 0 }, l.bytes[..3].Select(b => b > 127 ? (byte)255 : (byte)0)));

        WebpLoaderThread.Destroy();
        Assert.Same(first, WebpLoaderThread.thread);
        WebpLoaderThread.Destroy();
        Assert.Null(WebpLoaderThread.thread);
        // Checked straight after Destroy, so the call may return only once the thread has really
        // ended.
        Assert.False(first!.IsAlive);
    }

    [Fact]
    public void A_missing_library_names_the_package_to_install()
    {
        var e = Assert.Throws<DllNotFoundException>(() => WebPLibrary.Load(["libwebp-none.so.0"]));
        Assert.Equal("libwebp (webpdecoder) was not found (tried libwebp-none.so.0): install the Debian package libwebp7", e.Message);
        Assert.Throws<EntryPointNotFoundException>(() => WebPLibrary.Instance.Export("WebPNoSuchCall"));
        Assert.False(WebP.HasAlphaChannel(0, 0));
    }
}
