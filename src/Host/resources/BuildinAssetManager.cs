/*
 * Runs the start-up unpacking as a coroutine on a temporary scene node. Load creates the node and
 * starts Unpack, which fills abList through ReadIndex, compares the package's catalogue version
 * with the cached one and, if the package is newer, merges and stores its catalogue. isReady turns
 * true at the end of that run; a missing or damaged index ends it earlier with isReady still
 * false. WriteIndex produces the format that ReadIndex expects.
 */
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

    public static bool isReady => _isReady;

    public static void Load()
    {
        // The node's presence marks a run in progress and _isReady a finished one; either way a
        // second run must not start.
        if (_isReady || SceneNode.Find(WorkerNode) != null) return;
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
                Log.logWarning(www.error);
                yield break;
            }
            index = www.bytes;
        }
        if (!ReadIndex(index!)) yield break;

        var configName = ResLoader.assetbundlePathConfigName;
        // For the catalogue's own entry the index holds a version number instead of a hash; a
        // missing or non-numeric one counts as 0.
        int packageVersion = int.TryParse(GetAssetHashCode(configName), out var vb) ? vb : 0;
        // The stored version counts only while the catalogue itself is cached. Package 12 against
        // local 10 unpacks; 12 against 12 does not.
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
                // The old catalogue has to be read before the writer below replaces the same file.
                var cached = WWWCaching.LoadFromCache(AssetPriority.High1, configName, true);
                yield return cached;
                if (cached.error == null) old = AssetCaching.ReadABConfigData(cached.GetWWWBytes()!, null);
                else Log.logWarning(cached.error);
                cached.Dispose();
            }
            var decoded = packaged == null ? null : AssetCaching.DecompressLZMA(packaged);
            if (decoded != null)
            {
                AssetCaching.ReadABConfigData(decoded, old);
                // Not async, so the job has ended when the constructor returns and error can be
                // read straight away. The version is raised only after a successful write, so a
                // failed one is tried again on the next start.
                var writer = new AssetWriter(AssetDecompressType.None, decoded, configName, false, AssetPriority.High1);
                writer.Close();
                if (writer.error == null) AssetCaching.SetVersion(packageVersion);
                else Log.logWarning(writer.error);
            }
        }
        // Reached even when the package's catalogue could not be read or stored; those failures
        // are only logged.
        _isReady = true;
        var node = SceneNode.Find(WorkerNode);
        if (node != null) Destroy(node);
    }

    static bool ReadIndex(byte[] bytes)
    {
        try
        {
            using var ba = new ByteArray(bytes, null) { useLittleEndian = true };
            int count = ba.ReadInt32();
            // A negative count would skip the loop and pass for a valid empty index.
            if (count < 0) throw new InvalidDataException($"negative entry count {count}");
            for (int i = 0; i < count; i++)
            {
                var path = ba.ReadString() ?? "";
                // A path listed twice keeps its last hash.
                abList[path] = ba.ReadString() ?? "";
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
