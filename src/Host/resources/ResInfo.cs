namespace Host.Resources;

/// <summary>One catalogue entry. Its tag byte holds <see cref="downloaded"/> in bit 0 and <see cref="raw"/> in bit 1.</summary>
public class ResInfo
{
    public bool raw;
    public string? hashCode;
    public int size;
    public string url;
    public string[]? dependencies;
    public bool downloaded;
    public bool isDownloadOrLoad;
    /// <summary>Offset of the tag byte in the stored catalogue, for rewriting it in place.</summary>
    public int tagPos;
    public bool getBuildinHashCode;
    public bool _isBuildin;
    /// <summary>Where the last search for a dependency cycle got with this entry (<see cref="DependencyCycle"/>).</summary>
    internal uint cycleWalk;

    public ResInfo(string url, string? hashCode, int size, string[]? dependencies, int tagPos, byte tag)
    {
        this.url = url;
        this.hashCode = hashCode;
        this.size = size;
        this.dependencies = dependencies;
        this.tagPos = tagPos;
        UpdateTag(tag);
    }

    public void UpdateTag(byte tag)
    {
        downloaded = (tag & 1) != 0;
        raw = (tag & 2) != 0;
    }

    public byte GetNewTag() => (byte)((downloaded ? 1 : 0) | (raw ? 2 : 0));

    public void Update(bool downloaded) => this.downloaded = downloaded;

    /// <summary>The package carries this very version of the entry; asked of the built-in index once.</summary>
    public bool isBuildin
    {
        get
        {
            if (!getBuildinHashCode)
            {
                _isBuildin = hashCode != null && BuildinAssetManager.GetAssetHashCode(url) == hashCode;
                getBuildinHashCode = true;
            }
            return _isBuildin;
        }
    }

    public bool localCached => downloaded || isBuildin;

    /// <summary>Same file: url, kind, size, hash and dependencies; a missing dependency list equals an empty one.</summary>
    public static bool IsSame(ResInfo a, ResInfo b)
    {
        if (a.url != b.url || a.raw != b.raw || a.size != b.size || a.hashCode != b.hashCode) return false;
        var da = a.dependencies ?? [];
        var db = b.dependencies ?? [];
        return da.AsSpan().SequenceEqual(db);
    }
}
