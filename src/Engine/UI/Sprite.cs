namespace Engine.UI;

/// <summary>A rectangle of a texture to draw, with slicing borders and a pivot.</summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>A sprite over <paramref name="rect"/> (pixels, origin at the texture's bottom-left corner).
    /// <paramref name="pivot"/> is normalised within the rectangle; <paramref name="border"/> holds the left, bottom,
    /// right and top slicing insets in pixels.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.xMin < 0f || rect.yMin < 0f || rect.xMax > texture.width || rect.yMax > texture.height || rect.width <= 0f || rect.height <= 0f)
            throw new ArgumentException($"The sprite rectangle {rect} is not inside the {texture.width}x{texture.height} texture.", nameof(rect));
        if (border.x < 0f || border.y < 0f || border.z < 0f || border.w < 0f || border.x + border.z > rect.width || border.y + border.w > rect.height)
            throw new ArgumentException($"The border {border} does not fit the sprite rectangle {rect}.", nameof(border));
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    /// <summary>Normalised within <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top insets in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>The rectangle in texture coordinates: min x, min y, max x, max y.</summary>
    public Vector4 outerUV => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>The rectangle less its borders, in texture coordinates.</summary>
    public Vector4 innerUV => new(
        (rect.xMin + border.x) / texture.width, (rect.yMin + border.y) / texture.height,
        (rect.xMax - border.z) / texture.width, (rect.yMax - border.w) / texture.height);

    internal override void DestroyNow() => isDestroyed = true;
}
