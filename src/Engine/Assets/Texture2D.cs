namespace Engine;

/// <summary>A 2D picture held as RGBA32 pixels, row by row from the bottom row up. Changes reach the screen once
/// <see cref="Apply"/> bumps <see cref="imageVersion"/>, which the window layer compares against its upload.</summary>
public sealed class Texture2D : Texture
{
    Color32[] pixels;

    /// <summary>A transparent black picture.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    internal Texture2D(int width, int height, Color32[] pixels)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    /// <summary>A texture decoded from PNG or JPEG bytes; throws <see cref="InvalidDataException"/> when they do not decode.</summary>
    internal static Texture2D Decode(Stream data)
    {
        var pixels = ImageDecoder.Decode(data, out int w, out int h);
        return new Texture2D(w, h, pixels);
    }

    internal int imageVersion { get; private set; }

    /// <summary>The pixels themselves, for the window layer's upload; nobody else writes them.</summary>
    internal Color32[] pixelData => pixels;

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG and applies them. False, with the texture
    /// unchanged, when the bytes are not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Color32[] decoded;
        int w, h;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            decoded = ImageDecoder.Decode(stream, out w, out h);
        }
        catch (InvalidDataException) { return false; }
        width = w;
        height = h;
        pixels = decoded;
        Apply();
        return true;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"{colors.Length} colours given for a {width}x{height} texture.", nameof(colors));
        colors.CopyTo(pixels, 0);
    }

    /// <summary>The pixel at (x, y), coordinates clamped to the picture.</summary>
    public Color GetPixel(int x, int y)
    {
        if (pixels.Length == 0) return Color.clear;
        return pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    }

    /// <summary>Sets one pixel; coordinates outside the picture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height && pixels.Length != 0) pixels[y * width + x] = color;
    }

    /// <summary>Fills the whole picture from raw rows in the texture's own order (the first row of
    /// <paramref name="data"/> is the bottom row); RGB pixels become opaque. Call <see cref="Apply"/> to show them.</summary>
    public void SetRawPixels(byte[] data, PixelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(data);
        int size = layout == PixelLayout.Rgb24 ? 3 : 4;
        if (data.Length != pixels.Length * size)
            throw new ArgumentException($"{data.Length} bytes given for a {width}x{height} texture of {layout} pixels.", nameof(data));
        if (layout == PixelLayout.Rgba32)
        {
            data.AsSpan().CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
            return;
        }
        for (int i = 0, j = 0; i < pixels.Length; i++, j += 3) pixels[i] = new Color32(data[j], data[j + 1], data[j + 2], 255);
    }

    public void Apply() => imageVersion++;

    /// <summary>Changes the size; the content becomes transparent black until set again.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture cannot be {width}x{height}.");
    }

    internal override void DestroyNow()
    {
        pixels = [];
        base.DestroyNow();
    }
}
