namespace Engine;

/// <summary>How raw pixel bytes are packed: three bytes (red, green, blue) or four (with alpha) per pixel.</summary>
public enum PixelLayout
{
    Rgb24 = 0,
    Rgba32 = 1,
}
