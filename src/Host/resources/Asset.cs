/*
 * Holds what is in memory for one catalogue entry and judges when it may be dropped. The OnLoad
 * overloads only store a result; the entry counts as loaded once MarkLoaded runs. Links between
 * assets are kept on both sides, and Unload takes them off both. Collect is meant to be called
 * repeatedly: it gives a verdict from live nodes, dependents, pins and elapsed time, but unloads
 * nothing itself.
 */
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>The in-memory state of one catalogue entry once something asked for it.</summary>
public class Asset
{
    public readonly ResInfo info;
    public EngineObject? source;
    public bool loaded;
    public byte[]? bytes;
    public bool isUnloadAble = true;
    public int operatingCount;
    public AssetBundle? assetBundle;
    /// <summary>
    /// Assets that depend on this one; while any remain, Collect returns false.
    /// </summary>
    public readonly List<Asset> linkedAssetList = new();
    /// <summary>
    /// The reverse direction: bundles this asset needs, checked by isDependencyReady.
    /// </summary>
    public readonly List<Asset> linkedAssetBundleList = new();
    public readonly List<SceneNode> refList = new();
    /// <summary>
    /// Value of Time.realtimeSinceStartup when Collect first found the asset idle; -1 means no
    /// countdown has started.
    /// </summary>
    public float collectTime = -1f;
    public bool autoCollect = true;

    public Asset(ResInfo info) => this.info = info;

    public string path => info.url;

    /// <summary>
    /// An entry that is not loaded passes even when others still link to it.
    /// </summary>
    public bool unloadAble => !loaded || (isUnloadAble && linkedAssetList.Count == 0);

    public Material? material => source as Material;
    public Texture2D? texture => source as Texture2D;
    public TextAsset? textAsset => source as TextAsset;
    public ObjectTemplate? templateNode => source as ObjectTemplate;

    /// <summary>
    /// True as well when there are no dependencies, since the loop finds nothing unloaded.
    /// </summary>
    public bool isDependencyReady
    {
        get
        {
            foreach (var d in linkedAssetBundleList)
                if (!d.loaded) return false;
            return true;
        }
    }

    public float CollectTime => collectTime;

    /// <summary>
    /// Passing false pins the asset, as WebpBackLayer does for its shown picture; either value also
    /// discards a running countdown.
    /// </summary>
    public void ResetCollect(bool autoCollect)
    {
        this.autoCollect = autoCollect;
        collectTime = -1f;
    }

    public void OnLoad(AssetBundle bundle) => assetBundle = bundle;
    public void OnLoad(byte[] data) => bytes = data;
    public void OnLoad(EngineObject obj) => source = obj;
    public void MarkLoaded() => loaded = true;

    /// <summary>
    /// Bundle names are lower case under a fixed prefix, so "UI/A.png" is looked up as
    /// "assets/assetsources/ui/a.png".
    /// </summary>
    public EngineObject? Load(string key)
    {
        if (assetBundle == null) return null;
        var obj = assetBundle.LoadAsset("assets/assetsources/" + key.ToLowerInvariant());
        if (obj == null) Log.logWarning("path:" + key + " 403");
        return obj;
    }

    public EngineObject? LoadSubAsset(string key, Type type)
    {
        if (assetBundle == null) return null;
        var obj = assetBundle.LoadAsset("assets/assetsources/" + key.ToLowerInvariant(), type);
        if (obj == null) Debug.LogWarning("path:" + key + " 403");
        return obj;
    }

    public SceneNode? Instantiate(SceneNode? parent, bool worldPositionStay)
    {
        if (source == null) return null;
        SceneNode node;
        if (source is ObjectTemplate template)
        {
            node = template.Instantiate(parent?.transform);
            if (parent != null && worldPositionStay) node.transform.SetParent(parent.transform, true);
        }
        else
        {
            // A source that is no template yields an empty node bearing its name, which still
            // counts as a reference.
            node = new SceneNode(source.name);
            if (parent != null) node.transform.SetParent(parent.transform, worldPositionStay);
        }
        node.name = source.name;
        refList.Add(node);
        return node;
    }

    public void AddLinkObject(SceneNode node) => refList.Add(node);
    public void RemoveLinkObject(SceneNode node) => refList.Remove(node);

    /// <summary>
    /// With a time of 30, a first idle call at 100 starts the countdown and returns false; calls
    /// from 130 on return true.
    /// </summary>
    public bool Collect(float time)
    {
        if (operatingCount > 0 || !loaded) return false;
        while (refList.Count > 0)
        {
            // Pruning stops at the first live node, so dead ones behind it stay listed for now.
            if (EngineObject.IsAlive(refList[0])) return false;
            refList.RemoveAt(0);
        }
        if (!autoCollect || linkedAssetList.Count > 0) return false;
        float now = Time.realtimeSinceStartup;
        if (collectTime == -1f) collectTime = now;
        return collectTime >= 0f && now >= collectTime + time;
    }

    public void DestroyLinkedNodes()
    {
        foreach (var n in refList) EngineObject.Destroy(n);
        refList.Clear();
    }

    public SceneNode? GetLinkedNode(string? name)
    {
        if (name == null || refList.Count == 0) return null;
        foreach (var n in refList)
            if (n.name == name) return n;
        Log.logWarning("无法获得该名字的prefab");
        return null;
    }

    /// <summary>
    /// Nodes go first, because Unload clears refList without destroying them.
    /// </summary>
    public void ReleaseImmediate(bool destroyLinked)
    {
        if (destroyLinked && refList.Count > 0) DestroyLinkedNodes();
        ResLoader.ReleaseAsset(this);
    }

    public void Unload()
    {
        // Unlinking here lets the dependencies become collectable in turn.
        foreach (var d in linkedAssetBundleList) d.linkedAssetList.Remove(this);
        linkedAssetBundleList.Clear();
        if (linkedAssetList.Count > 0)
        {
            var names = new System.Text.StringBuilder();
            foreach (var dependent in linkedAssetList)
            {
                dependent.linkedAssetBundleList.Remove(this);
                names.Append("\nasset:").Append(dependent.path);
            }
            linkedAssetList.Clear();
            if (loaded) Log.logWarning("销毁了一个被其他资源引用的对象，这可能会导致异常，请检查。 path:" + info.url + names);
        }
        refList.Clear();
        if (assetBundle != null)
        {
            assetBundle.Unload(true);
            assetBundle = null;
        }
        source = null;
        loaded = false;
    }

    public override string ToString() => "path:" + info.url;
}
