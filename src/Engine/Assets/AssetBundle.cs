namespace Engine;

/// <summary>An open bundle of named objects (format in <see cref="AssetBundleFile"/>). The file is read into memory
/// when it opens; objects are made on first load and the same object is returned afterwards. One file can be open
/// only once at a time. Opening and unloading belong to the main thread; loading objects may run anywhere.</summary>
public sealed class AssetBundle : EngineObject
{
    static readonly object registry = new();
    static readonly List<AssetBundle> open = new();
    // Files loaded or being loaded, so a second load of the same file fails as soon as it is asked for.
    static readonly HashSet<string> claimedPaths = new(OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);
    static readonly List<LoadingThread.Job> pendingOpens = new();
    static int generation;

    readonly object sync = new();
    readonly string? path;
    readonly List<LoadingThread.Job> pendingLoads = new();
    AssetBundleFile? file;
    EngineObject?[] objects;

    AssetBundle(AssetBundleFile file, string? path)
    {
        this.file = file;
        this.path = path;
        objects = new EngineObject?[file.entries.Length];
        name = path == null ? "" : Path.GetFileName(path);
    }

    /// <summary>Opens a bundle file; null, with the error logged, when it is missing, damaged or already open.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (!TryClaim(path, out var fullPath, out var error))
        {
            Debug.LogError(error);
            return null;
        }
        var parsed = ReadFile(fullPath, _ => { }, out error);
        if (parsed == null)
        {
            Release(fullPath);
            Debug.LogError(error);
            return null;
        }
        return Register(new AssetBundle(parsed, fullPath));
    }

    /// <summary>Opens a bundle file on the loading thread; its <see cref="AsyncOperation.priority"/> (0 to 11) orders
    /// it against other background loads, higher first.</summary>
    public static BundleOpenRequest LoadFromFileAsync(string path)
    {
        var request = new BundleOpenRequest();
        if (!TryClaim(path, out var fullPath, out var error))
        {
            Debug.LogError(error);
            request.Complete(null);
            return request;
        }
        AssetBundleFile? parsed = null;
        string? failure = null;
        int started = generation;
        Start(request, pendingOpens, registry, () => parsed = ReadFile(fullPath, request.ReportProgress, out failure), () =>
        {
            // After an engine reset the claim is gone and the bundle belongs to nobody.
            if (started != generation) { request.Complete(null); return; }
            if (parsed == null)
            {
                Release(fullPath);
                Debug.LogError(failure ?? $"Unable to open the asset bundle file {fullPath}.");
                request.Complete(null);
                return;
            }
            request.Complete(Register(new AssetBundle(parsed, fullPath)));
        });
        return request;
    }

    /// <summary>Opens a bundle held in memory; it keeps the array itself, so the caller must not change it afterwards.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        var parsed = Parse(binary, "in memory", out var error);
        if (parsed == null)
        {
            Debug.LogError(error);
            return null;
        }
        return Register(new AssetBundle(parsed, null));
    }

    public static BundleOpenRequest LoadFromMemoryAsync(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        var request = new BundleOpenRequest();
        AssetBundleFile? parsed = null;
        string? error = null;
        int started = generation;
        Start(request, pendingOpens, registry, () => parsed = Parse(binary, "in memory", out error), () =>
        {
            if (started != generation) { request.Complete(null); return; }
            if (parsed == null) Debug.LogError(error ?? "Unable to open the asset bundle in memory.");
            request.Complete(parsed == null ? null : Register(new AssetBundle(parsed, null)));
        });
        return request;
    }

    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (registry) return open.ToArray();
    }

    public string[] GetAllAssetNames() => file?.entries.Select(e => e.name).ToArray() ?? [];

    /// <summary>The object stored under <paramref name="name"/> (any case), or null when there is none or it does not decode.</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>The object stored under <paramref name="name"/> when it is of <paramref name="type"/>, else null.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var f = file;
        if (f == null)
        {
            Debug.LogError($"The asset bundle '{this.name}' has been unloaded; '{name}' cannot be loaded from it.");
            return null;
        }
        int i = f.IndexOf(name);
        if (i < 0 || !type.IsAssignableFrom(ObjectType(f.entries[i].kind))) return null;
        return Load(f, i);
    }

    public EngineObject[] LoadAllAssets()
    {
        var f = file;
        if (f == null)
        {
            Debug.LogError($"The asset bundle '{name}' has been unloaded; nothing can be loaded from it.");
            return [];
        }
        return LoadAll(f, _ => { });
    }

    /// <summary>Loads every object on the loading thread, ordered by the request's priority.</summary>
    public BundleLoadRequest LoadAllAssetsAsync()
    {
        var request = new BundleLoadRequest();
        var f = file;
        if (f == null)
        {
            Debug.LogError($"The asset bundle '{name}' has been unloaded; nothing can be loaded from it.");
            request.Complete([]);
            return request;
        }
        EngineObject[] result = [];
        Start(request, pendingLoads, sync, () => result = LoadAll(f, request.ReportProgress), () => request.Complete(result));
        return request;
    }

    /// <summary>Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are
    /// destroyed too, including those of loads still under way (they are finished first); otherwise they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (file == null) return;
        LoadingThread.Job[] pending;
        lock (sync) pending = pendingLoads.ToArray();
        foreach (var job in pending) job.CompleteNow();
        EngineObject?[] loaded;
        lock (sync)
        {
            file = null;
            loaded = objects;
            objects = [];
        }
        if (unloadAllLoadedObjects)
            foreach (var o in loaded)
                if (IsAlive(o)) o!.DestroyNow();
        lock (registry)
        {
            open.Remove(this);
            if (path != null) claimedPaths.Remove(path);
        }
        isDestroyed = true;
    }

    internal override void DestroyNow()
    {
        Unload(false);
        isDestroyed = true;
    }

    /// <summary>An engine reset forgets every open bundle (their objects stay as they are); opens under way end
    /// without a bundle, so nothing waits on them forever.</summary>
    internal static void Reset()
    {
        AssetBundle[] all;
        LoadingThread.Job[] opening;
        lock (registry)
        {
            all = open.ToArray();
            opening = pendingOpens.ToArray();
            generation++;
        }
        foreach (var job in opening) job.CompleteNow();
        foreach (var b in all) b.Unload(false);
        lock (registry)
        {
            open.Clear();
            claimedPaths.Clear();
        }
    }

    /// <summary>Queues the work and keeps its job in <paramref name="pending"/> (guarded by <paramref name="guard"/>)
    /// until the request is done, so unloading and resetting can finish it first.</summary>
    static void Start(AsyncOperation request, List<LoadingThread.Job> pending, object guard, Action work, Action publish)
    {
        var job = new LoadingThread.Job(request, work, publish);
        switch (request)
        {
            case BundleOpenRequest c: c.job = job; break;
            case BundleLoadRequest r: r.job = job; break;
        }
        lock (guard) pending.Add(job);
        request.completed += _ => { lock (guard) pending.Remove(job); };
        LoadingThread.Enqueue(job);
    }

    static AssetBundle Register(AssetBundle bundle)
    {
        lock (registry) open.Add(bundle);
        return bundle;
    }

    static bool TryClaim(string path, out string fullPath, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        try { fullPath = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            fullPath = path;
            error = $"Unable to open the asset bundle file '{path}': {e.Message}";
            return false;
        }
        lock (registry)
        {
            if (claimedPaths.Add(fullPath)) { error = ""; return true; }
        }
        error = $"The asset bundle '{Path.GetFileName(fullPath)}' can't be loaded because the file {fullPath} is already loaded.";
        return false;
    }

    static void Release(string fullPath)
    {
        lock (registry) claimedPaths.Remove(fullPath);
    }

    static AssetBundleFile? ReadFile(string fullPath, Action<float> progress, out string? error)
    {
        byte[] data;
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
            long length = stream.Length;
            if (length > Array.MaxLength) throw new IOException($"the file is {length} bytes long, too long for a bundle");
            data = new byte[length];
            int read = 0;
            while (read < data.Length)
            {
                int n = stream.Read(data, read, Math.Min(data.Length - read, 1 << 20));
                if (n == 0) throw new IOException($"the file ended after {read} of {length} bytes");
                read += n;
                progress(0.9f * read / data.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            error = $"Unable to open the asset bundle file {fullPath}: {reason}";
            return null;
        }
        return Parse(data, fullPath, out error);
    }

    static AssetBundleFile? Parse(byte[] data, string source, out string? error)
    {
        try
        {
            error = null;
            return AssetBundleFile.Read(data);
        }
        catch (InvalidDataException e)
        {
            error = $"The asset bundle {source} is damaged: {e.Message}.";
            return null;
        }
    }

    EngineObject[] LoadAll(AssetBundleFile f, Action<float> progress)
    {
        var list = new List<EngineObject>(f.entries.Length);
        for (int i = 0; i < f.entries.Length; i++)
        {
            var o = Load(f, i);
            if (o != null) list.Add(o);
            progress((i + 1f) / f.entries.Length);
        }
        return list.ToArray();
    }

    /// <summary>The object of entry <paramref name="index"/>, made on first use. Making it runs outside the lock, so a
    /// material can load its texture; when two threads make the same object, the first one kept wins.</summary>
    EngineObject? Load(AssetBundleFile f, int index)
    {
        lock (sync)
        {
            if (file != f) return null;
            if (objects[index] is { } known) return known;
        }
        var made = Make(f, index);
        if (made == null) return null;
        lock (sync)
        {
            if (file != f) return null;
            return objects[index] ??= made;
        }
    }

    EngineObject? Make(AssetBundleFile f, int index)
    {
        var entry = f.entries[index];
        try
        {
            EngineObject made = entry.kind switch
            {
                AssetKind.ObjectTemplate => new ObjectTemplate(ObjectName(entry.name), Utf8Text.Decode(f.Bytes(index))),
                AssetKind.Texture => MakeTexture(f, index),
                AssetKind.Material => MakeMaterial(f, index),
                _ => new TextAsset(f.Bytes(index).ToArray()),
            };
            made.name = ObjectName(entry.name);
            return made;
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"The asset '{entry.name}' of the asset bundle '{name}' cannot be loaded: {e.Message}.");
            return null;
        }
    }

    static Texture2D MakeTexture(AssetBundleFile f, int index)
    {
        using var stream = f.Stream(index);
        return Texture2D.Decode(stream);
    }

    Material MakeMaterial(AssetBundleFile f, int index)
    {
        var material = MaterialJson.Parse(f.Bytes(index), out var textureName);
        if (textureName == null) return material;
        int t = f.IndexOf(textureName);
        if (t < 0 || f.entries[t].kind != AssetKind.Texture)
            Debug.LogWarning($"The material '{f.entries[index].name}' of the asset bundle '{name}' uses the texture '{textureName}', which the bundle does not hold.");
        else
            material.mainTexture = (Texture2D?)Load(f, t);
        return material;
    }

    /// <summary>Objects are named like their file, without folders and extension, as the content was named.</summary>
    static string ObjectName(string entryName)
    {
        int slash = entryName.LastIndexOf('/');
        var file = entryName[(slash + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    static Type ObjectType(AssetKind kind) => kind switch
    {
        AssetKind.ObjectTemplate => typeof(ObjectTemplate),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Material => typeof(Material),
        _ => typeof(TextAsset),
    };
}
