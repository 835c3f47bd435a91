using System.Collections;
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>Makes the package's shipped bundles usable: reads the built-in index, and on first start or after
/// an application update unpacks the package's newer catalogue into the cache, keeping the downloaded state of
/// every bundle that did not change.</summary>
public class BuildinAssetManager : ScriptBehaviour
{
    public const string IndexFile = "buildin.bytes";
    const string WorkerNode = "_cache";

    public static readonly Dictionary<string, string> abList = new(1024);
    static bool _isReady;
    static string? _damage;

    public static bool isReady => _isReady;

    /// <summary>Why the package's own files cannot be used, once the unpacking found them damaged; none
    /// otherwise. The package then never becomes ready: only a new installation mends it.</summary>
    public static string? damage => _damage;

    public static void Load()
    {
        if (_isReady || SceneNode.Find(WorkerNode) != null) return;
        _damage = null;
        abList.Clear();
        var node = new SceneNode(WorkerNode);
        KeepAcrossScenes(node);
        var manager = node.AddComponent<BuildinAssetManager>();
        manager.StartTask(manager.Unpack());
    }

    public static void Reload()
    {
        // Without a cached catalogue Unpack counts the local version as 0, so the package's copy
        // is taken again. _isReady must be false before Load, which otherwise returns at once.
        AssetCaching.DeleteFromCache(ResLoader.assetbundlePathConfigName);
        _isReady = false;
        Load();
    }

    /// <summary>Back to the state of a fresh process, for tests that start the application again.</summary>
    internal static void Forget()
    {
        _isReady = false;
        _damage = null;
        abList.Clear();
    }

    /// <summary>
    /// Null means the path is not in the index; an entry stored without a hash gives an empty
    /// string.
    /// </summary>
    public static string? GetAssetHashCode(string path) => abList.TryGetValue(path, out var h) ? h : null;

    IEnumerator Unpack()
    {
        var folder = AssetCaching.streamingAssetsPath;
        byte[]? index;
        using (var www = WebRequest.Get(Path.Combine(folder, IndexFile)))
        {
            yield return www.Send();
            if (www.error != null)
            {
                Damaged(www.error);
                yield break;
            }
            index = www.bytes;
        }
        if (!ReadIndex(index!))
        {
            Damaged($"{IndexFile} does not read");
            yield break;
        }

        var configName = ResLoader.assetbundlePathConfigName;
        int packageVersion = int.TryParse(GetAssetHashCode(configName), out var vb) ? vb : 0;
        int localVersion = AssetCaching.IsCached(configName) ? AssetCaching.GetVersion() : 0;
        if (localVersion < packageVersion)
        {
            Log.log("解压包内资源");
            byte[]? packaged;
            using (var www = WebRequest.Get(Path.Combine(folder, configName)))
            {
                yield return www.Send();
                packaged = www.error == null ? www.bytes : null;
                if (www.error != null) Log.logWarning(www.error);
            }
            Dictionary<string, ResInfo>? old = null;
            if (AssetCaching.IsCached(configName))
            {
                var cached = WWWCaching.LoadFromCache(AssetPriority.High1, configName, true);
                yield return cached;
                if (cached.error == null)
                {
                    var bytes = cached.GetWWWBytes()!;
                    old = AssetCaching.ReadABConfigData(bytes, null);
                    // A catalogue changed on disk says nothing true about what the cache holds.
                    if (old != null && !CatalogueSeal.Matches(bytes, old, localVersion))
                    {
                        Log.logWarning($"the stored catalogue changed since the cache wrote it; {configName} is unpacked afresh");
                        old = null;
                    }
                }
                else Log.logWarning(cached.error);
                cached.Dispose();
            }
            var decoded = packaged == null ? null : AssetCaching.DecompressLZMA(packaged);
            var table = decoded == null ? null : AssetCaching.ReadABConfigData(decoded, old);
            if (table == null)
            {
                // An older catalogue in the cache still boots, and the server brings it up to date.
                if (old == null)
                {
                    Damaged($"the package's catalogue {configName} does not read");
                    yield break;
                }
                Log.logWarning($"the package's catalogue {configName} does not read; the cached catalogue stays in use");
            }
            else
            {
                var writer = new AssetWriter(AssetDecompressType.None, decoded, configName, false, AssetPriority.High1);
                writer.Close();
                if (writer.error == null)
                {
                    AssetCaching.SetVersion(packageVersion);
                    CatalogueSeal.Keep(table, packageVersion);
                }
                else Log.logWarning(writer.error);
            }
        }
        _isReady = true;
        EndWork();
    }

    static void Damaged(string why)
    {
        _damage = why;
        Log.logWarning("the installed package is damaged: " + why);
        EndWork();
    }

    static void EndWork()
    {
        var node = SceneNode.Find(WorkerNode);
        if (node != null) Destroy(node);
    }

    internal static bool ReadIndex(byte[] bytes)
    {
        try
        {
            using var ba = new ByteArray(bytes, null) { useLittleEndian = true };
            int count = ba.ReadInt32();
            if (count < 0) throw new InvalidDataException($"negative entry count {count}");
            for (int i = 0; i < count; i++)
            {
                var path = ba.ReadString() ?? "";
                var hash = ba.ReadString() ?? "";
                // A repeat with the same hash changes nothing; one with another leaves no telling which file ships.
                if (abList.TryGetValue(path, out var earlier) && earlier != hash)
                    throw new InvalidDataException($"{path} is listed twice, as {earlier} and as {hash}");
                abList[path] = hash;
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            Log.logWarning($"{IndexFile} is damaged: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes a built-in index; the content tool ships one with every package.</summary>
    public static byte[] WriteIndex(IEnumerable<KeyValuePair<string, string>> entries)
    {
        // The count goes in front of the entries, so the sequence is enumerated once into a list.
        // One entry "a", "b" takes 4 + 3 + 3 = 10 bytes.
        var list = entries.ToList();
        var stream = new MemoryStream();
        using (var ba = new ByteArray(null, stream) { useLittleEndian = true })
        {
            ba.WriteInt32(list.Count);
            foreach (var (path, hash) in list)
            {
                ba.WriteString(path);
                ba.WriteString(hash);
            }
        }
        // ToArray still works on the MemoryStream after the ByteArray has closed it.
        return stream.ToArray();
    }
}
