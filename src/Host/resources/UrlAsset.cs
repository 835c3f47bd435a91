using Engine;

namespace Host.Resources;

/// <summary>A picture, text or bytes fetched from a full URL outside the catalogue.</summary>
public class UrlAsset
{
    public byte[]? bytes;
    public string? text;
    public Texture2D? texture;
    /// <summary>Real time of creation, refreshed whenever a check finds a live linked node.</summary>
    public double time;
    public readonly List<SceneNode> refList = new();

    public UrlAsset() => time = Time.realtimeSinceStartupAsDouble;

    public void AddLinkObject(SceneNode node) => refList.Add(node);

    /// <summary>Drops the content once no live node uses it and it is older than <paramref name="t"/> seconds.</summary>
    public bool Unload(double t)
    {
        double now = Time.realtimeSinceStartupAsDouble;
        while (refList.Count > 0)
        {
            if (EngineObject.IsAlive(refList[0]))
            {
                time = now;
                return false;
            }
            refList.RemoveAt(0);
        }
        if (time + t > now) return false;
        bytes = null;
        text = null;
        if (texture != null)
        {
            EngineObject.DestroyAtOnce(texture);
            texture = null;
        }
        return true;
    }
}
