namespace Host.Map;

/// <summary>The decoding job of one tile, shared with the worker thread: the WebP file in, the tile's pixels out
/// into a buffer that is made once and reused.</summary>
public sealed class WebPLoader
{
    /// <summary>The decoded rows, first decoded row first; read only once <see cref="isDone"/> is true.</summary>
    public readonly byte[] bytes;
    public readonly int cellSize;
    public readonly bool hasAlpha;
    public readonly object locker = new();
    // True while idle or finished. Written by the worker under the lock and by the main thread, read every frame.
    volatile bool end = true;
    byte[]? _data;
    string? _error;

    public WebPLoader(int cellSize, bool hasAlpha)
    {
        this.cellSize = cellSize;
        this.hasAlpha = hasAlpha;
        bytes = new byte[cellSize * cellSize * (hasAlpha ? 4 : 3)];
    }

    /// <summary>The WebP file to decode.</summary>
    public byte[]? data
    {
        get { lock (locker) return _data; }
    }

    public bool isDone => end;

    /// <summary>Why the last decode left <see cref="bytes"/> unusable, or none; read once <see cref="isDone"/> is true.</summary>
    public string? error
    {
        get { lock (locker) return _error; }
    }

    /// <summary>Queues the file for the worker; does nothing while a decode is pending.</summary>
    public void BeginLoad(byte[] data)
    {
        if (!end) return;
        end = false;
        lock (locker) _data = data;
        WebpLoaderThread.AddLoader(this);
    }

    /// <summary>Takes the loader off the worker's queue and marks it idle; a decode already running may finish
    /// but no longer counts.</summary>
    public void EndLoad()
    {
        WebpLoaderThread.RemoveLoader(this);
        end = true;
    }

    /// <summary>Worker side: decodes the current file into <see cref="bytes"/>.</summary>
    public void ThreadDo()
    {
        var taken = TakeData();
        string? failure = Decode(taken);
        Finish(taken, failure);
    }

    internal byte[]? TakeData()
    {
        lock (locker) return _data;
    }

    internal unsafe string? Decode(byte[]? data)
    {
        if (data == null || data.Length == 0) return "no tile data";
        try
        {
            fixed (byte* input = data)
            fixed (byte* output = bytes)
            {
                if (WebP.WebPGetInfo((nint)input, (nuint)data.Length, out int w, out int h) == 0) return "not a WebP picture";
                if (w != cellSize || h != cellSize) return $"a {w}x{h} picture where {cellSize}x{cellSize} is needed";
                int stride = cellSize * (hasAlpha ? 4 : 3);
                nint result = hasAlpha
                    ? WebP.WebPDecodeRGBAInto((nint)input, (nuint)data.Length, (nint)output, (nuint)bytes.Length, stride)
                    : WebP.WebPDecodeRGBInto((nint)input, (nuint)data.Length, (nint)output, (nuint)bytes.Length, stride);
                return result == 0 ? "the WebP data does not decode (cut off or damaged)" : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    /// <summary>Marks the decode finished unless newer data arrived meanwhile, which is then decoded instead.</summary>
    internal void Finish(byte[]? decoded, string? failure)
    {
        lock (locker)
        {
            if (!ReferenceEquals(decoded, _data)) return;
            _error = failure;
            end = true;
        }
    }
}
