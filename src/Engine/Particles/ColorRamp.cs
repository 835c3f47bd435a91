namespace Engine;

/// <summary>Colours along a span from 0 to 1, blended linearly between keys; before the first key and after the last
/// the end colours hold. With no keys it is white.</summary>
public sealed class ColorRamp
{
    ColorKey[] _keys;

    public ColorRamp(params ColorKey[] keys) => _keys = Sorted(keys);

    /// <summary>From one colour to another across the whole span.</summary>
    public static ColorRamp Between(Color from, Color to) => new(new ColorKey(0f, from), new ColorKey(1f, to));

    public ColorKey[] keys { get => (ColorKey[])_keys.Clone(); set => _keys = Sorted(value); }

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    static ColorKey[] Sorted(ColorKey[]? keys)
    {
        var copy = (ColorKey[])(keys ?? []).Clone();
        foreach (var key in copy)
            if (!(key.time >= 0f && key.time <= 1f)) throw new ArgumentOutOfRangeException(nameof(keys), $"A colour key at {key.time} is outside 0 to 1.");
        Array.Sort(copy, static (a, b) => a.time.CompareTo(b.time));
        return copy;
    }
}
