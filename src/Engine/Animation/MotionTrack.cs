using Engine.UI;

namespace Engine;

/// <summary>One property of one node over a clip's time: vector keys blended linearly, or sprite keys held until the
/// next. <see cref="path"/> finds the node below the animated one ("" is that node itself).</summary>
public sealed class MotionTrack
{
    public string path { get; set; } = "";
    public MotionKind kind { get; set; }
    public VectorKey[] vectorKeys { get; set; } = [];
    public SpriteKey[] spriteKeys { get; set; } = [];

    public MotionTrack() { }

    public MotionTrack(string path, MotionKind kind, params VectorKey[] keys)
    {
        this.path = path;
        this.kind = kind;
        vectorKeys = keys;
    }

    public MotionTrack(string path, params SpriteKey[] keys)
    {
        this.path = path;
        kind = MotionKind.Sprite;
        spriteKeys = keys;
    }

    internal Vector3 VectorAt(float t)
    {
        var k = vectorKeys;
        if (k.Length == 0) return Vector3.zero;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].value : Vector3.Lerp(k[i - 1].value, k[i].value, (t - k[i - 1].time) / span);
        }
        return k[^1].value;
    }

    internal Sprite? SpriteAt(float t)
    {
        var k = spriteKeys;
        Sprite? s = k.Length > 0 ? k[0].sprite : null;
        for (int i = 1; i < k.Length && k[i].time <= t; i++) s = k[i].sprite;
        return s;
    }
}
