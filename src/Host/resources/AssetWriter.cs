using Engine;

namespace Host.Resources;

/// <summary>One file for the cache: copied or LZMA-decoded, either at once on the calling thread or queued for
/// the writer thread. A file is written beside its target and moved in place only when complete, so the
/// cache never holds a partly written file under a catalogue name.</summary>
public class AssetWriter
{
    string? _error;
    public readonly AssetDecompressType uncompressType;
    public readonly byte[]? bytes;
    /// <summary>Full target path: the writable data folder + "/" + the target path.</summary>
    public readonly string url;
    // Volatile: the worker writes the error and the file before the flag, the main thread reads them after it.
    volatile bool end;
    readonly bool keepHash;

    public bool isDone => end;

    /// <summary>Absent until the job has ended, then absent on success.</summary>
    public string? error => end ? _error : null;

    /// <summary>With <paramref name="async"/> the job is queued for the writer thread, otherwise it has run when
    /// the constructor returns. A target path that would leave the cache ends the job at once with an error.
    /// <paramref name="priority"/> is accepted for the callers' sake; jobs run in arrival order.</summary>
    public AssetWriter(AssetDecompressType uncompressType, byte[]? bytes, string targetPath, bool async, AssetPriority priority)
        : this(uncompressType, bytes, targetPath, async, priority, false) { }

    /// <summary>With <paramref name="keepHash"/> the hash of the stored file is kept beside it (<see cref="StoredHash"/>).</summary>
    internal AssetWriter(AssetDecompressType uncompressType, byte[]? bytes, string targetPath, bool async, AssetPriority priority, bool keepHash)
    {
        this.uncompressType = uncompressType;
        this.keepHash = keepHash;
        this.bytes = bytes;
        try
        {
            url = CachePath.InCache(targetPath);
        }
        catch (ArgumentException e)
        {
            url = AssetCaching.persistentDataPath + "/" + targetPath;
            _error = "AssetWriter " + e.Message;
            end = true;
            return;
        }
        if (async) AssetWriterThread.AddWriter(this);
        else ThreadDo();
    }

    public void ThreadDo() => ThreadDo(CancellationToken.None);

    /// <summary>Runs the job; a stop of the writer thread abandons a decode between two pieces.</summary>
    internal void ThreadDo(CancellationToken cancel)
    {
        try
        {
            switch (uncompressType)
            {
                case AssetDecompressType.Lzma:
                    DecompressFileLZMA(bytes, url, cancel);
                    break;
                case AssetDecompressType.None:
                    CopyFile(bytes, url);
                    break;
            }
            if (keepHash) StoredHash.Keep(url);
        }
        catch (Exception e)
        {
            _error = "AssetWriter " + e.Message;
        }
        end = true;
    }

    /// <summary>Takes the job off the writer thread's queue if it still waits there.</summary>
    public void Close() => AssetWriterThread.RemoveWriter(this);

    public static void CopyFile(byte[]? bytes, string url)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        CacheFile.WriteComplete(url, file => file.Write(bytes));
    }

    public static void DecompressFileLZMA(byte[]? bytes, string url) => DecompressFileLZMA(bytes, url, CancellationToken.None);

    /// <summary>Decodes an LZMA container straight into the file, a piece at a time.</summary>
    static void DecompressFileLZMA(byte[]? bytes, string url, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        byte[] properties;
        long size;
        using (var header = new ByteArray(bytes, null))
        {
            properties = header.ReadBytes(Lzma.PropertiesSize);
            size = header.ReadInt64();
        }
        CacheFile.WriteComplete(url, file => Lzma.DecodeTo(properties, bytes.AsSpan(Lzma.HeaderSize), size, file, cancel));
    }
}
