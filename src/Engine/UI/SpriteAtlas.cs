/*
 * Groups sprites that lie on one texture and finds them by name. The constructor takes sprites
 * that already share a texture, while Pack builds that texture first: it sorts the sprites by
 * height, picks a width from their total area, assigns places shelf by shelf, copies the pixels
 * and passes the new sprites to the constructor. The places are stored under the index each sprite
 * had in the input, so the finished atlas keeps the caller's order although placement runs by
 * height.
 */
namespace Engine.UI;

/// <summary>Sprites that share one texture, so the graphics showing them draw in one batch.</summary>
public sealed class SpriteAtlas : EngineObject
{
    readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    readonly List<Sprite> ordered = new();

    /// <summary>An atlas over sprites that already lie on <paramref name="texture"/>.</summary>
    public SpriteAtlas(string name, Texture2D texture, IEnumerable<Sprite> sprites)
    {
        this.name = name;
        this.texture = texture;
        foreach (var s in sprites)
        {
            if (s.texture != texture) throw new ArgumentException($"The sprite '{s.name}' is not on the atlas texture.", nameof(sprites));
            // The first sprite of a name wins and a later one of the same name is left out of both
            // collections, so the two stay equal in size.
            if (byName.TryAdd(s.name, s)) ordered.Add(s);
        }
    }

    public Texture2D texture { get; }
    public int spriteCount => ordered.Count;

    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);

    public Sprite[] GetSprites() => ordered.ToArray();

    /// <summary>Copies the pixels of <paramref name="sprites"/> into one new texture and makes an atlas of sprites with
    /// the same names, borders, pivots and scale. Sprites are placed on shelves, tallest first, with
    /// <paramref name="padding"/> transparent pixels between them.</summary>
    public static SpriteAtlas Pack(string name, IEnumerable<Sprite> sprites, int padding = 2, int maxSize = 4096)
    {
        var list = sprites.ToList();
        if (list.Count == 0) throw new ArgumentException("An atlas needs at least one sprite.", nameof(sprites));
        var order = list.Select((s, i) => i).OrderByDescending(i => (int)MathF.Ceiling(list[i].rect.height)).ToArray();
        // Each sprite counts with its padding. Three sprites of 30x30 with padding 2 give 3 * 32 *
        // 32 = 3072, which fits 64 * 64 = 4096, so the width stays 64.
        long area = list.Sum(s => (long)(MathF.Ceiling(s.rect.width) + padding) * (long)(MathF.Ceiling(s.rect.height) + padding));
        int width = 64;
        while ((long)width * width < area && width < maxSize) width *= 2;
        // The widest sprite may need more than the area suggests, and then the width is no longer
        // a power of two: one sprite of 100x10 gives 102.
        width = Math.Max(width, list.Max(s => (int)MathF.Ceiling(s.rect.width) + padding));
        if (width > maxSize) throw new ArgumentException($"A sprite is wider than the largest atlas ({maxSize} pixels).", nameof(sprites));

        var places = new (int x, int y)[list.Count];
        int penX = 0, shelfY = 0, shelfHeight = 0;
        foreach (int i in order)
        {
            int w = (int)MathF.Ceiling(list[i].rect.width), h = (int)MathF.Ceiling(list[i].rect.height);
            // No padding is needed after the last sprite of a shelf. With width 64, sprites 30
            // wide go to x = 0 and 32, and a third at 64 would end at 94, so it opens a shelf at y
            // = 32.
            if (penX + w > width)
            {
                shelfY += shelfHeight + padding;
                penX = 0;
                shelfHeight = 0;
            }
            places[i] = (penX, shelfY);
            penX += w + padding;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        int height = 1;
        while (height < shelfY + shelfHeight) height *= 2;
        if (height > maxSize) throw new ArgumentException($"The sprites do not fit an atlas of {maxSize}x{maxSize}.", nameof(sprites));

        var atlas = new Texture2D(width, height) { name = name };
        var dst = atlas.pixelData;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var src = s.texture.pixelData;
            int sx = (int)s.rect.x, sy = (int)s.rect.y, w = (int)MathF.Ceiling(s.rect.width), h = (int)MathF.Ceiling(s.rect.height);
            for (int row = 0; row < h; row++)
                Array.Copy(src, (sy + row) * s.texture.width + sx, dst, (places[i].y + row) * width + places[i].x, w);
        }
        atlas.Apply();
        // Select is lazy: the sprites are created while the constructor below enumerates them,
        // which it does once.
        var packed = list.Select((s, i) =>
        {
            var sprite = Sprite.Create(atlas, new Rect(places[i].x, places[i].y, s.rect.width, s.rect.height), s.pivot, s.pixelsPerUnit, s.border);
            sprite.name = s.name;
            return sprite;
        });
        return new SpriteAtlas(name, atlas, packed);
    }

    internal override void DestroyNow() => isDestroyed = true;
}
