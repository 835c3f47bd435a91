using System.Globalization;
using System.Text;
using Engine;
using game;
using Host.Diag;

namespace Host.Resources;

/// <summary>Everything the resource system keeps on disk or fetches by name: the cache and shipped-files
/// folders, remote names, the catalogue, diff and version files, LZMA containers, the in-place downloaded
/// flags of the stored catalogue, and the loading-thread priorities.</summary>
public static class AssetCaching
{
    /// <summary>Format version that every catalogue file carries first.</summary>
    public static readonly int version = 2;

    /// <summary>Key for scrambling built-in bundles; none in this system, so nothing is scrambled.</summary>
    public static readonly string? buildinKey = null;

    static string? _persistentDataPath;
    static string? _streamingAssetsPath;

    /// <summary>Platform folder on the server; the same on every platform.</summary>
    public static readonly string platformStr = "android";

    /// <summary>Remote folder of the bundles and catalogue files.</summary>
    public static string remoteAssetBundleRoot = Config.remoteResUrl + "assets/" + platformStr;

    /// <summary>Follows a change of the remote base URL (the player's option, tests' local servers).</summary>
    public static void ResetRemoteRoot() => remoteAssetBundleRoot = Config.remoteResUrl + "assets/" + platformStr;

    /// <summary>The most bytes "version.txt", "tishen.txt" or a signature may bring: each is a line or two.</summary>
    public const int smallFileLimit = 16 * 1024;

    /// <summary>The most bytes a catalogue or a diff may bring as served (LZMA-compressed).</summary>
    public static int maxCatalogueBytes { get; set; } = 64 * 1024 * 1024;

    /// <summary>A request for one of the remote text files or a signature, limited to <see cref="smallFileLimit"/>.</summary>
    public static WebRequest GetSmallFile(string url)
    {
        var www = WebRequest.Get(url);
        www.maxBytes = smallFileLimit;
        return www;
    }

    /// <summary>Write handle on the stored catalogue, kept open for <see cref="SetFileDownloaded"/>.</summary>
    internal static Stream? abFileStream;

    public static string persistentDataPath => _persistentDataPath ??= Application.persistentDataPath;
    public static string streamingAssetsPath => _streamingAssetsPath ??= Application.streamingAssetsPath;

    /// <summary>Drops the cached folders, for a run that moves them (tests use fresh folders each).</summary>
    internal static void ForgetPaths()
    {
        _persistentDataPath = null;
        _streamingAssetsPath = null;
    }

    static string CatalogueFile => persistentDataPath + "/" + ResLoader.assetbundlePathConfigName;
    static string VersionFile => persistentDataPath + "/version.txt";

    /// <summary>The remote address of a bundle or file; with a hash, the hashed name.</summary>
    public static string GetUrl(string url, string? hashCode) =>
        remoteAssetBundleRoot + "/" + (hashCode != null ? AppendHash(url, hashCode) : url);

    /// <summary>ui/main.ab with the hash 1a2b becomes ui/main_1a2b.ab.</summary>
    public static string AppendHash(string url, string hash) => url[..^3] + "_" + hash + ".ab";

    /// <summary>Whether the cache holds the file; throws for a path that would leave the cache.</summary>
    public static bool IsCached(string url) => File.Exists(CachePath.InCache(url));

    /// <summary>Deletes the cached file if there is one, with its kept hash; throws for a path that would leave the cache.</summary>
    public static void DeleteFromCache(string url)
    {
        var path = CachePath.InCache(url);
        if (File.Exists(path)) File.Delete(path);
        if (File.Exists(StoredHash.Of(path))) File.Delete(StoredHash.Of(path));
    }

    /// <summary>Decodes an LZMA container in memory; absent (and an error logged) when it cannot be decoded as stated.</summary>
    public static byte[]? DecompressLZMA(byte[] bytes)
    {
        try
        {
            byte[] properties;
            long size;
            using (var header = new ByteArray(bytes, null))
            {
                properties = header.ReadBytes(Lzma.PropertiesSize);
                size = header.ReadInt64();
            }
            if (size is < 0 or > int.MaxValue) throw new InvalidDataException($"the LZMA size field is out of range ({size})");
            return Lzma.Decode(properties, bytes.AsSpan(Lzma.HeaderSize), (int)size);
        }
        catch (Exception e)
        {
            Log.logError(e.Message);
            return null;
        }
    }

    const string CycleText = "dependency cycle in the catalogue: ";

    /// <summary>Parses a catalogue. Entries that <paramref name="oldCheck"/> holds as downloaded under the same
    /// hash keep their downloaded bit, which is also set in <paramref name="bytes"/>, so that the caller can
    /// store them as the new local catalogue. Absent for another format version (silently) or damaged data, which
    /// includes a dependency cycle.</summary>
    public static Dictionary<string, ResInfo>? ReadABConfigData(byte[] bytes, Dictionary<string, ResInfo>? oldCheck) =>
        Read(bytes, oldCheck, oldCheck);

    /// <summary>The reading itself; <paramref name="strings"/> is a catalogue whose strings are taken over where the
    /// texts are equal, which saves the allocation and changes nothing else.</summary>
    static Dictionary<string, ResInfo>? Read(byte[] bytes, Dictionary<string, ResInfo>? oldCheck, Dictionary<string, ResInfo>? strings)
    {
        int formatVersion = 0;
        var reader = new ByteArray(bytes, null) { useLittleEndian = true };
        try
        {
            formatVersion = reader.ReadInt32();
            if (formatVersion != version) return null;
            int count = ReadCount(reader, "record");
            // Room for every record up front, though no more than the bytes can hold: a record takes at least 10.
            var result = new Dictionary<string, ResInfo>((int)Math.Clamp((reader.ReadLength - reader.ReadPosition) / 10, 4096, Math.Max(count, 4096)));
            var texts = new CatalogueTexts(result, strings);
            for (int i = 0; i < count; i++)
            {
                var record = ReadRecord(reader, texts, out var known);
                byte tag = record.tag;
                var old = oldCheck == null ? null : strings == oldCheck ? known : oldCheck.GetValueOrDefault(record.url);
                if (old != null && old.downloaded && old.hashCode == record.hashCode)
                {
                    tag |= 1;
                    bytes[record.tagPos] = tag;
                }
                result[record.url] = new ResInfo(record.url, record.hashCode, record.size, record.dependencies, record.tagPos, tag);
            }
            if (DependencyCycle.Find(result) is { } cycle)
            {
                Log.logWarning(CycleText + cycle);
                return null;
            }
            return result;
        }
        catch (Exception e)
        {
            Log.logWarning("版本文件内容异常，可能是写入不正确:  version:" + formatVersion + " message:" + e.Message);
            return null;
        }
        finally
        {
            reader.Dispose();
        }
    }

    /// <summary>Applies a diff to <paramref name="oldCheck"/>, rewrites the stored catalogue and replaces the
    /// dictionary with the re-read one, whose tag positions point into the new file. Absent on success,
    /// otherwise the error text. The diff is merged into a copy, so that after a failure the dictionary, which is
    /// also the loader's rollback target, holds none of it.</summary>
    public static string? ReadABConfigDataWithDiff(ref Dictionary<string, ResInfo> oldCheck, byte[] bytes)
    {
        var merged = new Dictionary<string, ResInfo>(oldCheck);
        try
        {
            using var reader = new ByteArray(bytes, null) { useLittleEndian = true };
            var texts = new CatalogueTexts(merged, null);
            int added = ReadCount(reader, "added");
            for (int i = 0; i < added; i++)
            {
                var r = ReadRecord(reader, texts, out _);
                merged[r.url] = new ResInfo(r.url, r.hashCode, r.size, r.dependencies, 0, r.tag);
            }
            int changed = ReadCount(reader, "changed");
            for (int i = 0; i < changed; i++)
            {
                var r = ReadRecord(reader, texts, out _);
                var current = merged[r.url];
                byte tag = r.tag;
                if (current.downloaded && current.hashCode == r.hashCode) tag |= 1;
                merged[r.url] = new ResInfo(r.url, r.hashCode, r.size, r.dependencies, 0, tag);
            }
            int removed = ReadCount(reader, "removed");
            for (int i = 0; i < removed; i++)
            {
                var url = texts.Path(reader.ReadStringBytes());
                if (url != null) merged.Remove(url);
            }
        }
        catch (Exception e)
        {
            return e.Message;
        }

        if (DependencyCycle.Find(merged) is { } cycle) return CycleText + cycle;
        var written = WriteMD5ConfigFile(merged, out var error);
        if (written == null) return error;
        var reread = Read(written, null, merged);
        if (reread == null) return "merge error:the written catalogue does not read back";
        oldCheck = reread;
        return null;
    }

    /// <summary>Writes the stored catalogue from a dictionary and returns the file's bytes; absent with
    /// <paramref name="error"/> set on failure. The file is written beside the old one and moved in place
    /// when complete, so a failure leaves the old catalogue intact.</summary>
    public static byte[]? WriteMD5ConfigFile(Dictionary<string, ResInfo> buildFiles, out string? error)
    {
        error = null;
        var path = CatalogueFile;
        try
        {
            // A handle left open on the old file would go on writing flags into it.
            OnDestroy();
            CacheFile.WriteComplete(path, file =>
            {
                using var writer = new ByteArray(null, file) { useLittleEndian = true };
                writer.WriteInt32(version);
                writer.WriteInt32(buildFiles.Count);
                foreach (var (url, info) in buildFiles)
                {
                    var dependencies = info.dependencies ?? [];
                    if (dependencies.Length > byte.MaxValue)
                        throw new InvalidDataException($"{url} has {dependencies.Length} dependencies; a record holds at most {byte.MaxValue}");
                    writer.WriteString(url);
                    writer.WriteString(info.hashCode);
                    writer.WriteInt32(info.size);
                    writer.WriteByte(info.GetNewTag());
                    writer.WriteByte((byte)dependencies.Length);
                    foreach (var dependency in dependencies) writer.WriteString(dependency);
                }
            });
            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            error = "merge error:" + e.Message;
            return null;
        }
    }

    /// <summary>Rewrites one tag byte of the stored catalogue; a failure is logged and otherwise ignored.</summary>
    public static void SetFileDownloaded(int offset, byte value)
    {
        try
        {
            var file = Open();
            // A tag byte lies past the 8-byte header and inside the file; anything else would damage the catalogue.
            if (offset < 8 || offset >= file.Length)
                throw new ArgumentOutOfRangeException(nameof(offset), offset, $"no tag byte lies there in a catalogue of {file.Length} bytes");
            file.Seek(offset, SeekOrigin.Begin);
            file.WriteByte(value);
            file.Flush();
            CacheFile.Note(null);
        }
        catch (Exception e)
        {
            CacheFile.Note(e);
            Log.logWarning("SetFileDownloaded:" + e.Message);
        }
    }

    /// <summary>Opens the write handle on the stored catalogue unless it is open; the file must exist.</summary>
    public static void OnInit()
    {
        try
        {
            Open();
        }
        catch (Exception e)
        {
            Log.logWarning("OnInit:" + e.Message);
        }
    }

    static Stream Open() => abFileStream ??= CacheFile.OpenExisting(CatalogueFile);

    /// <summary>Closes the write handle; called before the stored catalogue is replaced and at shutdown.</summary>
    public static void OnDestroy()
    {
        abFileStream?.Dispose();
        abFileStream = null;
    }

    /// <summary>The cached catalogue's version; 0 when the file is missing, unreadable or not a number.</summary>
    public static int GetVersion()
    {
        string text;
        try
        {
            text = File.ReadAllText(VersionFile);
        }
        catch (Exception e)
        {
            Log.logWarning("首次启动或者版本文件被删除" + e.Message);
            return 0;
        }
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    /// <summary>Replaces the version file whole: written beside it and moved in place, so that a full disk or a
    /// kill leaves the old version rather than an empty file.</summary>
    public static void SetVersion(int value)
    {
        try
        {
            var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);
            var bytes = text.GetPreamble().Concat(text.GetBytes(value.ToString(CultureInfo.InvariantCulture))).ToArray();
            CacheFile.WriteComplete(VersionFile, file => file.Write(bytes));
        }
        catch (Exception e)
        {
            Log.logWarning(e.Message);
        }
    }

    public static Engine.ThreadPriority ConvertEnginePriority(AssetPriority priority) => (int)priority switch
    {
        <= 2 => Engine.ThreadPriority.Low,
        <= 5 => Engine.ThreadPriority.BelowNormal,
        <= 8 => Engine.ThreadPriority.Normal,
        _ => Engine.ThreadPriority.High,
    };

    readonly record struct Record(string url, string? hashCode, int size, int tagPos, byte tag, string[] dependencies);

    static Record ReadRecord(ByteArray reader, CatalogueTexts texts, out ResInfo? known)
    {
        var url = texts.Url(reader.ReadStringBytes(), out known) ?? throw new InvalidDataException("a record has no url");
        var hashCode = texts.Hash(reader.ReadStringBytes(), known);
        int size = reader.ReadInt32();
        int tagPos = (int)reader.ReadPosition;
        byte tag = reader.ReadByte();
        int count = reader.ReadByte();
        var read = texts.Dependencies(count);
        for (int i = 0; i < count; i++)
            read[i] = texts.Path(reader.ReadStringBytes()) ?? throw new InvalidDataException($"{url}: dependency {i} has no path");
        return new Record(url, hashCode, size, tagPos, tag, texts.DependencyArray(count, known));
    }

    static int ReadCount(ByteArray reader, string what)
    {
        int count = reader.ReadInt32();
        if (count < 0) throw new InvalidDataException($"negative {what} count {count}");
        return count;
    }
}
